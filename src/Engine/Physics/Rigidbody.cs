namespace SunnyParcels.Engine.Physics;

/// <summary>
/// A simulated body: the colliders on its own object move with it. Dynamic bodies fall (with <see cref="UseGravity"/>),
/// keep their velocity and are pushed out of static and kinematic colliders; kinematic bodies move only when told
/// (<see cref="MovePosition"/>, <see cref="MoveRotation"/>, or their transform). Bodies do not collide with one another.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3? _pendingPosition;
    private Quaternion? _pendingRotation;
    private bool _isKinematic;

    public Rigidbody() { PhysicsWorld.Install(); }

    public float Mass { get; set; } = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    [Content]
    public bool UseGravity { get; set; } = true;
    /// <summary>0 keeps no speed into a surface, 1 bounces back at full speed.</summary>
    public float Bounciness { get; set; }
    /// <summary>Share of the sliding speed lost per fixed step while touching a surface.</summary>
    public float Friction { get; set; } = 0.4f;
    public RigidbodyConstraints Constraints { get; set; }

    [Content]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (value) { _velocity = Vector3.zero; _angularVelocity = Vector3.zero; }
            WakeUp();
        }
    }

    private Vector3 _velocity, _angularVelocity;

    /// <summary>Setting it wakes the body.</summary>
    public Vector3 Velocity { get => _velocity; set { _velocity = value; WakeUp(); } }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get => _angularVelocity; set { _angularVelocity = value; WakeUp(); } }
    internal ref Vector3 VelocityRef => ref _velocity;
    internal ref Vector3 AngularVelocityRef => ref _angularVelocity;
    /// <summary>At rest on a surface: not integrated until woken by a force, a velocity or a move.</summary>
    public bool IsSleeping { get; internal set; }
    internal int RestingSteps;
    internal long Sequence;

    public Vector3 Position { get => Transform.Position; set { Transform.Position = value; WakeUp(); } }
    public Quaternion Rotation { get => Transform.Rotation; set { Transform.Rotation = value; WakeUp(); } }

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step (the way to drive a kinematic body).</summary>
    public void MovePosition(Vector3 position)
    {
        _pendingPosition = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        _pendingRotation = rotation;
        WakeUp();
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float mass = Mass <= 0f ? 1f : Mass;
        float dt = GameTime.FixedDeltaTime;
        _velocity += mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestingSteps = 0;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.zero;
        _angularVelocity = Vector3.zero;
    }

    internal void ApplyPendingMoves()
    {
        if (_pendingRotation is { } r) Transform.Rotation = r;
        if (_pendingPosition is { } p) Transform.Position = p;
        _pendingPosition = null;
        _pendingRotation = null;
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _pendingPosition = null;
        _pendingRotation = null;
        Sequence = 0;
    }
}
