using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>A marker that bobs up and down for as long as it is shown.</summary>
public class Arrow : Behaviour
{
    public const float High = 1.4f;
    public const float Low = 1f;

    private Sequence? arrowSequence;

    protected override void OnEnable()
    {
        // One looping clock over the whole bob: down in 0.3 s, up in 0.5 s, each with the default easing.
        float clock = 0f;
        SetHeight(0f);
        arrowSequence = Tweens.Sequence()
            .Append(Tweens.To(() => clock, v => { clock = v; SetHeight(v); }, DownTime + UpTime, DownTime + UpTime).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
    }

    private const float DownTime = 0.3f;
    private const float UpTime = 0.5f;

    private void SetHeight(float clock)
    {
        float y = clock < DownTime
            ? Maths.LerpUnclamped(High, Low, Easing.Evaluate(Tweens.DefaultEase, clock / DownTime))
            : Maths.LerpUnclamped(Low, High, Easing.Evaluate(Tweens.DefaultEase, Math.Min(1f, (clock - DownTime) / UpTime)));
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.x, y, p.z);
    }

    protected override void OnDisable()
    {
        arrowSequence?.Kill();
        arrowSequence = null;
    }
}
