using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>A grower that also ripens its plant: the colour and glow fade from young to grown as it grows.</summary>
public class WheatGrower : Grower
{
    [Content] public Color BaseColor = Color.white;
    [Content] public Color BaseColorEmissive = Color.black;
    [Content] public Color GrownColor = Color.white;
    [Content] public Color GrownColorEmissive = Color.black;
    [Content] public MeshRenderer? Renderer;

    private TweenHandle _ripening;

    public override void Grow(bool instant)
    {
        base.Grow(instant);
        if (Renderer == null) return;
        var material = Renderer.Material;
        // Grown again, the plant ripens from the start: the last ripening's wait and fades stop.
        _ripening.Kill();
        Tweens.Kill(material);
        if (instant)
        {
            material.SetColor("_Color", GrownColor);
            material.SetColor("_EmissionColor", GrownColorEmissive);
            return;
        }
        material.SetColor("_Color", BaseColor);
        material.SetColor("_EmissionColor", BaseColorEmissive);
        _ripeningMaterial = material;
        _ripening = Tweens.DelayedCall(Delay, _ripen ??= Ripen, ignoreTimeScale: false).SetLink(SceneObject);
    }

    // The material the ripening fades, with one delegate for the wait: a growth makes no closure.
    private Material? _ripeningMaterial;
    private Action? _ripen;

    private void Ripen()
    {
        var material = _ripeningMaterial;
        if (material == null || Renderer == null || !Renderer.IsAlive) return;
        float duration = StartPhaseTime + EndPhaseTime;
        material.TweenColor(GrownColor, "_Color", duration).SetEase(Ease.OutQuad).SetLink(SceneObject);
        material.TweenColor(GrownColorEmissive, "_EmissionColor", duration).SetEase(Ease.OutQuad).SetLink(SceneObject);
    }
}
