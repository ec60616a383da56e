using System.Collections;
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
        Tweens.DelayedCall(delay, () =>
        {
            if (credit != null) GameController.Instance?.Land(credit, value);
            if (crop != null && IsAlive)
                UIController.Instance?.FlyCrop(crop, (DropCenter != null ? DropCenter : Transform).Position, 0.6f, 0f, true);
            DestroyAtEndOfFrame();
        });
    }

    /// <summary>Flies along an arc to a moving target in 0.5 s; on arrival the pickup goes and the callback runs.</summary>
    public virtual void Attract(Transform target, Action? onDropReachedTargetEvent)
    {
        Vector3 start = Transform.Position;
        Tweens.Value(0f, 1f, AttractDuration, t =>
            {
                if (!IsAlive || !target.IsAlive) return;
                float arc = 2f * (1f - (2f * t - 1f) * (2f * t - 1f));
                Transform.Position = Vector3.LerpUnclamped(start, target.Position, t) + new Vector3(0f, arc, 0f);
            })
            .SetEase(Ease.InQuad)
            .SetLink(SceneObject)
            .OnComplete(() =>
            {
                Destroy();
                onDropReachedTargetEvent?.Invoke();
            });
    }

    public virtual void Destroy() => SceneObject.Destroy(SceneObject);

    /// <summary>Removes (or pools) the pickup once the current frame has been drawn.</summary>
    protected void DestroyAtEndOfFrame()
    {
        if (!IsAlive) return;
        if (!SceneObject.ActiveInHierarchy)
        {
            Destroy();
            return;
        }
        StartRoutine(DestroyLater());
    }

    private IEnumerator DestroyLater()
    {
        yield return Wait.EndOfFrame;
        Destroy();
    }
}
