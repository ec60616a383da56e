/*
 * Start turns the collider on the same object into a trigger, and exits are then passed to the
 * listeners in the order they were added.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>Tells its subscribers each time a collider leaves its trigger volume.</summary>
public class TriggerReceiver : Behaviour
{
    public delegate void ReceiverEvent(Collider other);

    private readonly List<ReceiverEvent> _onTriggerExitEvent = new();
    private bool _hasCollider;

    public IReadOnlyList<ReceiverEvent> OnTriggerExitEvent => _onTriggerExitEvent;

    public void AddListener(ReceiverEvent listener) => _onTriggerExitEvent.Add(listener);

    /// <summary>
    /// Removes one entry only, so a listener added twice is still called once.
    /// </summary>
    public void RemoveListener(ReceiverEvent listener) => _onTriggerExitEvent.Remove(listener);

    protected override void Start()
    {
        var own = GetComponent<Collider>();
        if (own == null)
        {
            Log.Error("Trigger Receiver on object " + SceneObject.Name + " doesn't have a Collider. Pls fix it");
            return;
        }
        own.IsTrigger = true;
        _hasCollider = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_hasCollider) return;
        // Iterates over a copy so a listener may add or remove listeners during the call; one
        // removed meanwhile still gets this exit.
        foreach (var listener in _onTriggerExitEvent.ToList()) listener(other);
    }
}
