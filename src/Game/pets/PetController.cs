using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A pet keeping the farmer company: it roams while the farmer stands, runs after the farmer when the farmer walks
/// away (popping in beside the farmer when left far behind), does a little trick now and then, and celebrates the
/// bonus it stands for with a floating text. It steers like the other characters, by a direction toward a target.
/// </summary>
public class PetController : Behaviour
{
    public enum State { None = 0, Following = 1, Roaming = 2, DoingStuff = 3, Celebrating = 4 }

    public const float MIN_SPEEDMULT = 0.1f;
    public const float MAX_SPEEDMULT = 1f;
    public const float ANTI_STUCK_TIMEOUT = 6f;
    public const float JUMP_ANIM_DURATION = 0.417f;
    public const float CLICKED_ANIM_DURATION = 0.417f;
    public const float CELEBRATE_ANIM_DURATION = 0.834f;
    /// <summary>Longest roaming step, and how far short of a wall a roaming target stays.</summary>
    public const float RoamReach = 3f;
    public const float WallMargin = 0.5f;
    /// <summary>Radius of the probe that looks for walls along a roaming step.</summary>
    public const float RoamProbeRadius = 0.1f;
    /// <summary>How close to its target the pet counts as there: it stops steering within this distance.</summary>
    public const float ArriveRadius = 0.1f;

    [Content] public string ID = "";
    [Content] public Rigidbody? Rigidbody;
    [Content] public Transform? VisualRoot;
    [Content] public float BaseSpeed = 15f;
    [Content] public float RoamSpeedMultiplier = 0.1f;
    [Content] public Animator? Animator;
    [Content] public Renderer? Renderer;
    [Content] public float MoveDistThreshold = 2f;
    [Content] public float TPDistThreshold = 10f;
    [Content] public float DistToPlayer = 1f;
    [Content] public float MaxAngularSpeed = 360f;
    [Content] public float MinTimeToRoam = 1f;
    [Content] public float MaxTimeToRoam = 2f;
    [Content] public string BonusTextLocID = "";

    protected bool _canMove = true;
    private bool _isMoving;
    private Vector2 _joystickOutput;
    protected float _speedMultiplier = 1f;
    protected PlayerController? _hooman;
    protected Vector3? _hoomanRelativeTargetPos;
    protected Vector3? _targetPos;
    protected State _state;
    protected bool _initialized;
    private float _toRoamTimer;
    private float _antiStuckTimer;
    protected float _distToHooman;
    private float _velocity;

    public bool IsMoving => _isMoving;
    public Vector2 JoystickOutput => _joystickOutput;
    public State CurrentState => _state;
    public Vector3? TargetPos => _targetPos;
    public float SpeedMultiplier => _speedMultiplier;
    public float Velocity => _velocity;
    public PlayerController? Hooman => _hooman;
    /// <summary>The text of the last celebration (kept for the screen's tests and the console).</summary>
    public string? LastBonusText { get; private set; }
    /// <summary>How many celebrations have started.</summary>
    public int Celebrations { get; private set; }

    public virtual void Init(PlayerController? hooman)
    {
        _hooman = hooman;
        _toRoamTimer = Rand.Range(MinTimeToRoam, MaxTimeToRoam);
        _state = State.Roaming;
        _canMove = true;
        _targetPos = null;
        _initialized = true;
    }

    public void SetState(State state)
    {
        _state = state;
        switch (state)
        {
            case State.Following:
                PickPosNearHooman();
                break;
            case State.Roaming:
                _canMove = true;
                _toRoamTimer = Rand.Range(MinTimeToRoam, MaxTimeToRoam);
                _targetPos = null;
                break;
            case State.Celebrating:
                _canMove = false;
                break;
        }
    }

    protected override void Update() => PetUpdate();

    /// <summary>One frame of the pet: distance, speed factor, the state's own step, then steering and moving.</summary>
    protected virtual void PetUpdate()
    {
        if (!_initialized) return;
        _distToHooman = _hooman != null && _hooman.IsAlive ? Vector3.Distance(Transform.Position, _hooman.Transform.Position) : 0f;
        if (_state == State.Roaming) _speedMultiplier = RoamSpeedMultiplier;
        else if (_state == State.Following)
            _speedMultiplier = Maths.Lerp(MAX_SPEEDMULT, MIN_SPEEDMULT, Maths.InverseLerp(MoveDistThreshold, DistToPlayer, _distToHooman));
        switch (_state)
        {
            case State.None: UpdateStateNone(); break;
            case State.Following: UpdateStateFollowing(); break;
            case State.Roaming: UpdateStateRoaming(); break;
            case State.DoingStuff: UpdateStateDoingStuff(); break;
            case State.Celebrating: UpdateStateCelebrating(); break;
        }
        if (_canMove)
        {
            _joystickOutput = Steering();
            Move(_joystickOutput);
        }
    }

    private Vector2 Steering()
    {
        if (_targetPos is not { } target) return Vector2.zero;
        var d = target - Transform.Position;
        if (d.sqrMagnitude <= ArriveRadius * ArriveRadius) return Vector2.zero;
        d = d.normalized;
        return new Vector2(d.x, d.z);
    }

    private void Move(Vector2 steering)
    {
        float dt = GameTime.DeltaTime;
        if (steering.sqrMagnitude > 0.0001f)
        {
            _isMoving = true;
            _velocity = BaseSpeed * _speedMultiplier;
            var s = steering.normalized;
            var step = (Transform.Forward * s.y + Transform.Right * s.x) * (_velocity * dt);
            if (Rigidbody != null && Rigidbody.IsAlive) Rigidbody.MovePosition(Rigidbody.Position + step);
            else Transform.Position += step;
            Animator?.SetFloat("Speed", _velocity);
            var look = Transform.Forward * steering.y + Transform.Right * steering.x;
            if (VisualRoot != null && look.sqrMagnitude > 0f)
            {
                float heading = Quaternion.LookRotation(look, Transform.Up).eulerAngles.y;
                var e = VisualRoot.EulerAngles;
                VisualRoot.EulerAngles = new Vector3(e.x, e.y.RemoveJittersAngles(heading, MaxAngularSpeed), e.z);
            }
        }
        else
        {
            _isMoving = false;
            if (Animator != null)
            {
                float speed = Animator.GetFloat("Speed");
                Animator.SetFloat("Speed", speed > 0f ? speed - 10f * dt : 0f);
            }
        }
    }

    protected virtual void UpdateStateNone()
    {
        if (_hooman != null) SetState(State.Roaming);
    }

    protected virtual void UpdateStateFollowing()
    {
        if (_hooman == null) return;
        _targetPos = _hoomanRelativeTargetPos is { } offset ? _hooman.Transform.Position + offset : null;
        if (HasReachedHooman()) SetState(State.Roaming);
        else if (_distToHooman > TPDistThreshold) PopInBesideHooman();
    }

    /// <summary>
    /// Following is over once the pet is within <see cref="DistToPlayer"/> of the farmer, or stands at its spot:
    /// a spot near the circle's edge on the pet's side leaves it stopped just outside that distance, and without
    /// the second test it would stand there following until the farmer walked off.
    /// </summary>
    protected bool HasReachedHooman()
    {
        if (_distToHooman <= DistToPlayer) return true;
        return _targetPos is { } target && (target - Transform.Position).sqrMagnitude <= ArriveRadius * ArriveRadius;
    }

    /// <summary>Left far behind: the pet pops in at its spot beside the farmer and roams.</summary>
    protected void PopInBesideHooman()
    {
        if (_hooman == null) return;
        var at = _hooman.Transform.Position + (_hoomanRelativeTargetPos ?? Vector3.zero);
        Parcel.PopTween(Transform, null, 2f);
        if (Rigidbody != null && Rigidbody.IsAlive) Rigidbody.Position = at;
        Transform.Position = at;
        SetState(State.Roaming);
    }

    protected virtual void UpdateStateRoaming()
    {
        if (_hooman != null && _hooman.IsMoving && _distToHooman > MoveDistThreshold)
        {
            SetState(State.Following);
            return;
        }
        if (_targetPos is { } target)
        {
            _antiStuckTimer += GameTime.DeltaTime;
            if (Vector3.Distance(Transform.Position, target) < 0.2f || _antiStuckTimer > ANTI_STUCK_TIMEOUT)
            {
                _antiStuckTimer = 0f;
                _targetPos = null;
            }
            return;
        }
        _toRoamTimer -= GameTime.DeltaTime;
        if (_toRoamTimer <= 0f)
        {
            _toRoamTimer = Rand.Range(MinTimeToRoam, MaxTimeToRoam);
            MakeDecision();
        }
    }

    protected virtual void UpdateStateDoingStuff() { }

    protected virtual void UpdateStateCelebrating() { }

    private void PickPosNearHooman()
    {
        var c = Rand.InsideUnitCircle;
        _hoomanRelativeTargetPos = new Vector3(c.x, 0f, c.y) * DistToPlayer;
    }

    private void MakeDecision()
    {
        if (Rand.Value <= 0.9f)
        {
            PickRoamDest();
            return;
        }
        _state = State.DoingStuff;
        _targetPos = null;
        Animator?.CrossFade(Rand.Value <= 0.5f ? "Jump" : "Clicked", 0.2f);
        Tweens.DelayedCall(JUMP_ANIM_DURATION, _roamAgain ??= () => SetState(State.Roaming), ignoreTimeScale: false).SetLink(SceneObject);
    }

    private Action? _roamAgain;

    /// <summary>
    /// A roaming target at most <see cref="RoamReach"/> away along a random direction, stopping
    /// <see cref="WallMargin"/> short of a wall; a wall closer than that, or a zero draw, gives no target.
    /// </summary>
    public void PickRoamDest() => PickRoamDest(Rand.InsideUnitCircle);

    public void PickRoamDest(Vector2 draw)
    {
        var direction = new Vector3(draw.x, 0f, draw.y);
        _targetPos = null;
        // A zero draw names no direction, so there is nowhere to go.
        if (direction.sqrMagnitude < 1e-8f) return;
        var from = Transform.Position;
        int mask = Layers.GetMask("Default", "Bound");
        if (!Physics.SphereCast(from, RoamProbeRadius, direction, out var hit, RoamReach, mask, QueryTriggerInteraction.Ignore))
            _targetPos = from + direction * RoamReach;
        else if (hit.Distance > WallMargin)
            _targetPos = from + direction * (hit.Distance - WallMargin);
    }

    /// <summary>The pet celebrates its bonus: a spin and a grey floating text with the bonus percentage.</summary>
    public void Celebrate()
    {
        if (_state == State.Celebrating) return;
        _canMove = false;
        _state = State.Celebrating;
        Celebrations++;
        Animator?.CrossFade("Spin/Splash", 0.2f);
        var controller = GameController.Instance;
        float m = ID switch
        {
            "Cat" => controller?.CatCoinMultiplier ?? 1f,
            "Dog" => controller?.DogBarnMultiplier ?? 1f,
            _ => 1f,
        };
        LastBonusText = BonusText(m);
        UIController.Instance?.SpawnPoppingText(LastBonusText, Transform.Position + Vector3.up, new Color(0.5f, 0.5f, 0.5f, 1f), 0.7f, false);
        Tweens.DelayedCall(CELEBRATE_ANIM_DURATION * 2f, () =>
        {
            Animator?.CrossFade("Idle A", 0.4f);
            SetState(State.Roaming);
        }, ignoreTimeScale: false).SetLink(SceneObject);
    }

    private string BonusText(float multiplier)
    {
        float percent = (multiplier - 1f) * 100f;
        string figure = percent.ToString("G7", CultureInfo.CurrentCulture);
        string format = LocalizationManager.Instance?.GetVal(BonusTextLocID) ?? "";
        if (string.IsNullOrEmpty(format) || format == BonusTextLocID) format = "+{0}%";
        try { return string.Format(CultureInfo.CurrentCulture, format, figure); }
        catch (FormatException)
        {
            Log.Warning($"Pet bonus text \"{BonusTextLocID}\" is not a format with one argument");
            return "+" + figure + "%";
        }
    }
}
