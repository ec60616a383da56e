using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>
/// A walking person: a steering vector becomes movement of the body along the person's own (never turned) axes, the
/// model turns toward the travel direction at a capped angular speed, and the locomotion parameters follow.
/// </summary>
public abstract class EntityController : Behaviour
{
    [Content(Required = true)]
    public Rigidbody? Rigidbody;
    [Content(Required = true)]
    public Transform? VisualRoot;
    // Only the farmer rides: a barn worker has no bike.
    [Content]
    public SceneObject? Bike;
    [Content]
    public SceneObject? BikeSpeed;
    [Content]
    public Transform?[] Wheels = [];
    public float SpeedMultiplier = 0.5f;
    public float BaseSpeed = 15f;
    public float BikeSpeedMultiplier = 2f;
    public float BikeRotation = 10f;
    public float BikeWheelSpeed = 10f;
    [Content(Required = true)]
    public Animator? Animator;
    [Content(Required = true)]
    public Renderer? Renderer;

    protected bool _canMove = true;
    protected bool _isMoving;
    protected Vector2 _joystickOutput;
    protected float _speedMultiplier = 1f;
    public float MaxAngularSpeed = 360f;
    protected float _lastAngle;
    protected float smoothRot;
    protected bool _onBike;
    protected bool _wasOnBike;

    public bool IsMoving => _isMoving;
    public Vector2 JoystickOutput => _joystickOutput;
    public bool IsOnbike => _onBike;

    /// <summary>Whether the steering vector is read and applied.</summary>
    public bool MovementAllowed => _canMove;

    /// <summary>The radius with which this walker meets the farm's solids (<see cref="Solids"/>); 0 walks through them.</summary>
    protected virtual float SolidRadius => 0f;

    /// <summary>The slow-down the next movement step uses.</summary>
    public float CurrentSpeedMultiplier => _speedMultiplier;

    /// <summary>The transform whose yaw shows the facing: the model, or the person itself without one.</summary>
    protected Transform Model => VisualRoot != null && VisualRoot.IsAlive ? VisualRoot : Transform;

    protected override void Start() => OnStartHook();

    protected virtual void OnStartHook() { }

    protected override void Update() => FrameStep();

    /// <summary>The per-frame step: read the steering vector and move.</summary>
    protected virtual void FrameStep() => MovementStep();

    /// <summary>Reads and applies the steering vector while movement is allowed; else the last vector is kept.</summary>
    protected void MovementStep()
    {
        if (!_canMove) return;
        _joystickOutput = UpdateJoystick();
        HandleMovement();
    }

    /// <summary>The owner's steering vector for this frame.</summary>
    public abstract Vector2 UpdateJoystick();

    public void HandleMovement()
    {
        float dt = GameTime.DeltaTime;
        float speedValue;
        bool moving = _joystickOutput.sqrMagnitude > 0.0001f;
        var forward = Transform.Forward;
        var right = Transform.Right;
        if (moving)
        {
            _isMoving = true;
            float step = BaseSpeed * _speedMultiplier * (_onBike ? BikeSpeedMultiplier : 1f) * dt;
            var n = _joystickOutput.normalized;
            var target = Transform.Position + forward * (step * n.y) + right * (step * n.x);
            if (SolidRadius > 0f) target = Solids.Step(Transform.Position, target, SolidRadius, Solids.FarmerMask);
            if (Rigidbody != null && Rigidbody.IsAlive) Rigidbody.Position = target;
            else Transform.Position = target;
            speedValue = _speedMultiplier < 0.9f ? 2f : 6f;
        }
        else
        {
            _isMoving = false;
            float current = Animator != null ? Animator.GetFloat("Speed") : 0f;
            speedValue = current > 0f ? current - 10f * dt : 0f;
        }
        Animator?.SetFloat("Speed", speedValue);

        if (moving)
        {
            var direction = forward * _joystickOutput.y + right * _joystickOutput.x;
            if (direction != Vector3.zero)
            {
                float newYaw = Quaternion.LookRotation(direction, Transform.Up).eulerAngles.y;
                var euler = Model.Rotation.eulerAngles;
                float maxStep = dt * MaxAngularSpeed;
                float turn = Maths.Clamp(Maths.DeltaAngle(euler.y, newYaw), -maxStep, maxStep);
                Model.Rotation = Quaternion.Euler(euler.x, euler.y + turn, euler.z);
            }
        }

        if (_onBike)
        {
            float yaw = Model.Rotation.eulerAngles.y;
            float delta = Maths.DeltaAngle(yaw, _lastAngle);
            smoothRot = Maths.Lerp(smoothRot, delta, dt * 3f);
            Animator?.SetFloat("Rotation", smoothRot * BikeRotation);
            _lastAngle = yaw;
            float degrees = (Animator != null ? Animator.GetFloat("Speed") : 0f) * BikeWheelSpeed;
            foreach (var wheel in Wheels)
                if (wheel != null && wheel.IsAlive) wheel.LocalRotation *= Quaternion.AngleAxis(degrees, Vector3.right);
        }
    }
}
