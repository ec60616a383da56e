using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>A crop pickup: thrown out of a producer, then collected into the inventory or pulled to a worker.</summary>
public class Drop : Behaviour
{
    public const float AttractDuration = 0.5f;

    protected CropData? _type;

    /// <summary>Where the collected icon starts its flight to the HUD.</summary>
    [Content(Required = true)]
    public Transform? DropCenter;

    public CropData? Type => _type;

    /// <summary>The reward this pickup carries (set when it is thrown); a collection without one promises its units then.</summary>
    public Credit? Credit { get; set; }

    public virtual void Init(CropData crop)
    {
        _type = crop;
        Credit = null;
        _landing = false;
    }

    // The landing of the throw under way, kept on the pickup: its units, and whether one is pending (a second throw
    // before the first landed keeps its own closure).
    private bool _landing;
    private int _landingUnits;
    private Action? _land;

    /// <summary>
    /// What the pickup's throw runs when it lands: the pickup collected 0.2 s later with <paramref name="units"/>
    /// (see <see cref="Collect"/>). The usual throw gets the pickup's one delegate, so a throw makes no closure.
    /// </summary>
    internal Action CollectOnLanding(int units)
    {
        if (_landing) return LandingAgain(units);
        _landing = true;
        _landingUnits = units;
        return _land ??= Landed;
    }

    private Action LandingAgain(int units) => () => Collect(0.2f, units);

    private void Landed()
    {
        _landing = false;
        Collect(0.2f, _landingUnits);
    }

    /// <summary>The template this pickup was copied from, when it goes back to the controller's pickups for reuse.</summary>
    internal Drop? PoolTemplate;

    // Goes up each time the pickup is put away for reuse: a collection made for an earlier use lands its units but
    // leaves the pickup of the new use alone.
    private int _use;

    internal void PutAway()
    {
        _use++;
        Credit = null;
        _landing = false;
    }

    /// <summary>
    /// Promises <paramref name="value"/> units at once (or takes them from the pickup's credit); after
    /// <paramref name="delay"/> seconds (whether or not the pickup still exists) they land in the inventory, the icon
    /// flies to the inventory, and the pickup goes at the end of that frame.
    /// </summary>
    public virtual void Collect(float delay, int value)
    {
        var crop = _type;
        var credit = Credit ?? (crop != null ? GameController.Instance?.Promise(crop, value) : null);
        Credit = null;
        if (_collecting)
        {
            CollectAgain(delay, credit, crop, value, _use);
            return;
        }
        // The usual case keeps what the collection needs on the pickup, so a collection makes no closure.
        _collecting = true;
        _collectCredit = credit;
        _collectCrop = crop;
        _collectUnits = value;
        _collectUse = _use;
        Tweens.DelayedCall(delay, _collect ??= CollectKept);
    }

    // Collected again before the first collection came: this one keeps its own state. (A method of its own: the
    // closure's state would otherwise be made at every collection, where the captured values are declared.)
    private void CollectAgain(float delay, Credit? credit, CropData? crop, int value, int use) =>
        Tweens.DelayedCall(delay, () => Collected(credit, crop, value, use));

    private bool _collecting;
    private Credit? _collectCredit;
    private CropData? _collectCrop;
    private int _collectUnits, _collectUse;
    private Action? _collect;

    private void CollectKept()
    {
        var credit = _collectCredit;
        var crop = _collectCrop;
        _collecting = false;
        _collectCredit = null;
        _collectCrop = null;
        Collected(credit, crop, _collectUnits, _collectUse);
    }

    private void Collected(Credit? credit, CropData? crop, int value, int use)
    {
        if (credit != null) GameController.Instance?.Land(credit, value);
        if (use != _use) return; // put away meanwhile: the pickup is no longer this collection's
        if (crop != null && IsAlive)
            UIController.Instance?.FlyCrop(crop, (DropCenter != null ? DropCenter : Transform).Position, 0.6f, 0f, true);
        DestroyAtEndOfFrame();
    }

    // A throw that only shows the crop going somewhere (a barn's stock to the farmer, a worker's bag to the barn): what
    // follows its landing, kept on the pickup with one delegate per step.
    private Action<Drop>? _shownThen;
    private float _shownGoDelay;
    private Action? _shownLanded, _shownCollected, _shownGo;

    /// <summary>
    /// Throws the pickup from <paramref name="start"/> to <paramref name="target"/> for show; 0.2 s after it lands,
    /// <paramref name="then"/> runs (a flight to the HUD) and <paramref name="goDelay"/> s later the pickup goes. Each
    /// step waits only while the pickup lives. <paramref name="then"/> is best one delegate kept by the caller.
    /// </summary>
    internal void ThrowForShow(Vector3 start, Vector3 target, Action<Drop>? then, float goDelay)
    {
        _shownThen = then;
        _shownGoDelay = goDelay;
        PickupThrow.ThrowTo(Transform, start, target, _shownLanded ??= ShownLanded);
    }

    private void ShownLanded() => Tweens.DelayedCall(0.2f, _shownCollected ??= ShownCollected).SetLink(SceneObject);

    private void ShownCollected()
    {
        if (!IsAlive) return;
        _shownThen?.Invoke(this);
        if (_shownGoDelay <= 0f) Destroy();
        else Tweens.DelayedCall(_shownGoDelay, _shownGo ??= ShownGo).SetLink(SceneObject);
    }

    private void ShownGo()
    {
        if (IsAlive) Destroy();
    }

    /// <summary>Flies along an arc to a moving target in 0.5 s; on arrival the pickup goes and the callback runs.</summary>
    public virtual void Attract(Transform target, Action? onDropReachedTargetEvent)
    {
        _attractStart = Transform.Position;
        _attractTarget = target;
        _attracted = onDropReachedTargetEvent;
        Tweens.Value(0f, 1f, AttractDuration, _attractStep ??= AttractStep)
            .SetEase(Ease.InQuad)
            .SetLink(SceneObject)
            .OnComplete(_attractEnd ??= AttractEnd);
    }

    // The pull under way, kept on the pickup with one delegate per step: a pull makes no closure.
    private Vector3 _attractStart;
    private Transform? _attractTarget;
    private Action? _attracted, _attractEnd, _attractOnLanding;
    private Action<float>? _attractStep;

    private void AttractStep(float t)
    {
        var target = _attractTarget;
        if (!IsAlive || target == null || !target.IsAlive) return;
        float arc = 2f * (1f - (2f * t - 1f) * (2f * t - 1f));
        Transform.Position = Vector3.LerpUnclamped(_attractStart, target.Position, t) + new Vector3(0f, arc, 0f);
    }

    private void AttractEnd()
    {
        var then = _attracted;
        _attracted = null;
        _attractTarget = null;
        Destroy();
        then?.Invoke();
    }

    /// <summary>
    /// What the pickup's throw runs when it lands for a worker: the pull to <paramref name="target"/>, then
    /// <paramref name="onReached"/> (see <see cref="Attract"/>), with the pickup's one delegate.
    /// </summary>
    internal Action AttractOnLanding(Transform target, Action? onReached)
    {
        _attractTarget = target;
        _attracted = onReached;
        return _attractOnLanding ??= AttractKept;
    }

    private void AttractKept()
    {
        if (_attractTarget is { } target) Attract(target, _attracted);
    }

    /// <summary>A pickup copied by the controller is hidden and kept for the next one of its template; any other is destroyed.</summary>
    public virtual void Destroy()
    {
        if (PoolTemplate != null && GameController.Instance is { } controller) controller.PutDropAway(this);
        else SceneObject.Destroy(SceneObject);
    }

    /// <summary>Removes (or pools) the pickup once the current frame has been drawn.</summary>
    protected void DestroyAtEndOfFrame()
    {
        if (!IsAlive) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            Destroy();
            return;
        }
        AtEndOfFrame(_destroy ??= Destroy);
    }

    private Action? _destroy;
}
