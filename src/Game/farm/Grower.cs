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
        // A model grown again (a crop model shown once more) starts over: the last growth's wait or pop stops.
        _growth.Kill();
        _growth = null;
        ActiveOnGrown?.SetActive(false);
        DesactiveOnGrown?.SetActive(true);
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
        _growth = Tweens.DelayedCall(Delay, _pop ??= Pop, ignoreTimeScale: false);
    }

    private TweenHandle _growth;
    private Action? _pop, _grown;

    private void Pop()
    {
        if (VisualRoot == null || !VisualRoot.IsAlive) return;
        VisualRoot.LocalScale = StartScale;
        IsGrowing = true;
        _growth = Tweens.Sequence()
            .Append(VisualRoot.TweenScale(MiddleScale, StartPhaseTime).SetEase(StartPhaseEase))
            .Append(VisualRoot.TweenScale(EndScale, EndPhaseTime).SetEase(EndPhaseEase))
            .OnComplete(_grown ??= Grown)
            .SetLink(SceneObject);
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
