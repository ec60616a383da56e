using System.Collections;

namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// A component with a lifecycle. The scene calls, in this order: <see cref="Awake"/> when the object is first active,
/// <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/> once before its first update,
/// then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> each frame while active and enabled,
/// <see cref="OnDisable"/> when it stops being so, and <see cref="OnDestroy"/> when destroyed (if it had woken).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // OnEnable called without a matching OnDisable
    internal bool QueuedForStart;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OwnerOrNull?.Scene?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => Live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Runs an iterator routine owned by this behaviour: it runs at once up to its first yield, then resumes as its yields say
    /// (null: next frame; a <see cref="Wait"/> instruction; another routine or iterator: when that ends).
    /// It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        return scene.Routines.Start(this, routine);
    }

    /// <summary>
    /// Calls <paramref name="call"/> once after this frame has been drawn, as a routine that yields
    /// <see cref="Wait.EndOfFrame"/> would, without making one: not when the behaviour is destroyed, its object
    /// deactivated or its routines stopped first. A call asked for while the frame's end runs waits for the next one.
    /// </summary>
    public void AtEndOfFrame(Action call)
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        scene.Routines.AtEndOfFrame(this, call);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Scene?.Routines.StopAll(this);

    internal override Component CloneShallow()
    {
        var clone = (Behaviour)base.CloneShallow();
        clone.Sequence = 0;
        clone.Awoken = clone.Started = clone.Live = clone.QueuedForStart = false;
        return clone;
    }
}
