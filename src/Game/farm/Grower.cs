using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Grows a crop model in when it is put up: hidden (or at its start size) for a moment, an elastic pop to a middle
/// size, then it settles at its final size; what it shows or hides once grown follows.
/// </summary>
public class Grower : Behaviour
{
    public bool IsGrowing;
    [Content] public Vector3 StartScale = Vector3.one;
    [Content] public Vector3 MiddleScale = Vector3.one;
    [Content] public Vector3 EndScale = Vector3.one;
    [Content] public float Delay;
    [Content] public float StartPhaseTime;
    [Content] public Ease StartPhaseEase = Ease.OutElastic;
    [Content] public float EndPhaseTime;
    [Content] public Ease EndPhaseEase = Ease.OutQuad;
    [Content] public Transform? VisualRoot;
    [Content] public bool FromZero = true;
    [Content] public bool ResetGlobalRotation;
    [Content] public SceneObject? ActiveOnGrown;
    [Content] public SceneObject? DesactiveOnGrown;

    protected override void Start()
    {
        if (ResetGlobalRotation && VisualRoot != null)
            VisualRoot.Rotation = Quaternion.Euler(Rand.Range(-5f, 5f), 150f + Rand.Range(-20f, 20f), 0f);
    }

    public virtual void Grow(bool instant)
    {
        var root = VisualRoot ??= Transform;
        root.LocalScale = FromZero ? Vector3.zero : StartScale;
        if (instant)
        {
            root.LocalScale = EndScale;
            IsGrowing = false;
            ActiveOnGrown?.SetActive(true);
            DesactiveOnGrown?.SetActive(false);
            return;
        }
        // The wait is not tied to the object: a model taken down meanwhile is simply skipped.
        Tweens.DelayedCall(Delay, () =>
        {
            if (VisualRoot == null || !VisualRoot.IsAlive) return;
            VisualRoot.LocalScale = StartScale;
            IsGrowing = true;
            Tweens.Sequence()
                .Append(VisualRoot.TweenScale(MiddleScale, StartPhaseTime).SetEase(StartPhaseEase))
                .Append(VisualRoot.TweenScale(EndScale, EndPhaseTime).SetEase(EndPhaseEase))
                .OnComplete(Grown)
                .SetLink(SceneObject);
        }, ignoreTimeScale: false);
    }

    private void Grown()
    {
        IsGrowing = false;
        if (ActiveOnGrown != null)
        {
            ActiveOnGrown.SetActive(true);
            ActiveOnGrown.GetComponent<Grower>()?.Grow(false);
        }
        DesactiveOnGrown?.SetActive(false);
    }
}
