using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A farm animal on a parcel, or the passing-by bonus animal. It idles, takes short random walks, and runs away from a
/// moving person who touches it. Its loot is ready by the local clock (its crop's generic time after the last
/// collection); the farmer catching it close by while it flees starts its mini-game or throws its loot. A passing-by
/// animal carries a cash bonus instead, paid through a rewarded video.
/// </summary>
public class AnimalController : Behaviour, IDetectable, IMiniGameObject, IParcelContent
{
    public enum StateMachine
    {
        None = 0,
        Idle = 1,
        Walking = 2,
        Fleeing = 3,
        Celebrating = 4,
        MunchPeck = 5,
    }

    public const float FleeTime = 3f;
    public const float CrossFade = 0.2f;
    public const float PassingByRemovableAfter = 5f;
    public const int CashBonusCoins = 20;
    /// <summary>Beyond this squared distance from its foe a fleeing animal calms down.</summary>
    public const float FleeEndSqrDistance = 100f;

    // Water, stalls, barns and characters ("Blocker") are in every animal's way; a farm animal's pen ("AnimalBound")
    // keeps it on its parcel.
    public static string[] ObstacleLayers => ["Default", "Bound", "Interaction", "FieldZone", "AnimalBound", Solids.Layer];
    public static string[] EscapeObstacleLayers => ["Default", "Bound", "AnimalBound", Solids.Layer];
    public static string[] StuckLayers => ["FieldZone", "Interaction"];

    public StateMachine State { get; set; } = StateMachine.None;

    protected Rigidbody? _rb;
    [Content]
    public Animator? Animator;
    [Content]
    public float DecisionTime = 4f;
    protected float _decisionTimer;
    /// <summary>The catch threshold, compared with the squared horizontal distance to the farmer.</summary>
    [Content]
    public float DetectionRadius = 3f;
    [Content]
    public bool IsStatic;
    [Content]
    public float StepsLength = 1f;
    [Content]
    public float ViewAngle = 45f;
    [Content]
    public float Speed = 2f;
    protected int _layerMask;
    [Content]
    public MiniGame? MiniGame;
    public DateTime LastCollected = DateTime.MinValue;
    [Content]
    public CoinDrop? CoinDrop;
    [Content]
    public bool IsPassingByAnimal;
    protected bool _canBeDestroyed;
    /// <summary>What the animal produces; absent on passing-by animals.</summary>
    [Content]
    public CropData? Loot;
    [Content]
    public int UnlockOrder;
    public HugeNumber CashBonus = new(0);
    /// <summary>The sign template; the interface's own when not set.</summary>
    [Content]
    public SceneObject? SignPrefab;
    protected SignHandle _sign;
    private bool _signIsVisible;
    protected Vector3 _spawnPosition;
    protected float _fleeTimer = FleeTime;
    protected Renderer? _renderer;
    private static int _passingbyAnimals;
    protected bool _preventFleeing;
    private bool _isRegistered;
    private static bool _collectingPassingBy;
    [Content]
    public string RVTrackingID = "Pig";
    private AnimalSave? _thisAnimalSave;
    [Content]
    public float EntityRadius = 0.75f;
    protected List<Vector3> _points = new();
    protected TweenHandle _roamingTween;
    private TweenHandle _lookTween;
    private int _lastFrameWaypointIdxChanged = int.MinValue;
    private int _waypointOffset;
    protected HumanController? _foe;
    private MiniGame? _minigameInstance;
    private bool _caught;

    /// <summary>The animal never runs off (set on animals that must stay where they stand).</summary>
    [Content]
    public bool PreventFlee;

    public virtual bool MiniGameOngoing { get; set; }

    public static int PassingByAnimalCount => _passingbyAnimals;

    /// <summary>A cash-bonus offer of a passing-by animal is open.</summary>
    public static bool CollectingPassingBy => _collectingPassingBy;

    public bool HasMiniGame => MiniGame != null;

    public MiniGame? MiniGameInstance => _minigameInstance != null && _minigameInstance.IsAlive ? _minigameInstance : null;

    public IReadOnlyList<Vector3> Points => _points;

    public float DecisionTimer { get => _decisionTimer; set => _decisionTimer = value; }

    public bool CanBeDestroyed => _canBeDestroyed;

    public bool IsRegistered => _isRegistered;

    public FieldSign? Sign => _sign.Sign;

    /// <summary>Who it flees from; the farmer when none is set.</summary>
    public HumanController? Foe { get => _foe; set => _foe = value; }

    /// <summary>Puts the shared counters back as at start (a new game in the same process).</summary>
    [ScriptHidden]
    public static void ResetStatics()
    {
        _passingbyAnimals = 0;
        _collectingPassingBy = false;
    }

    // ---- start ----

    /// <summary>Hidden from its parcel's unlock until the parcel starts it.</summary>
    public void OnParcelUnlock() => SceneObject.SetActive(false);

    public void OnParcelInit(bool fromInit)
    {
        SceneObject.SetActive(true);
        Init(fromInit);
    }

    /// <summary>An animal shows on the mini-map by its loot; one without loot leaves its cell plain.</summary>
    public MiniMapCell.Kind MapKind => Loot != null ? MiniMapCell.Kind.Animal : MiniMapCell.Kind.Plain;

    /// <summary>
    /// Starts the animal: by its parcel (<paramref name="fromInit"/> at game start, not just after an unlock) or by a
    /// passing-by animal on itself. After an unlock it pops in and checks the ground 0.7 s later.
    /// </summary>
    public virtual void Init(bool fromInit)
    {
        _rb = GetComponent<Rigidbody>();
        _layerMask = Layers.GetMask(ObstacleLayers);
        var p = Transform.Position;
        _spawnPosition = new Vector3(p.x, 0f, p.z);
        SwitchRB(true);
        _fleeTimer = FleeTime;
        if (IsPassingByAnimal)
        {
            _renderer = GetComponentInChildren<Renderer>();
            Tweens.DelayedCall(PassingByRemovableAfter, () => _canBeDestroyed = true, ignoreTimeScale: false).SetLink(SceneObject);
        }
        else
        {
            var record = SpecificSaveThisAnimalSave;
            if (record != null) LastCollected = record.LastCollectTime;
        }
        State = StateMachine.Idle;
        if (!IsStatic) Transform.LocalEulerAngles = new Vector3(0f, Rand.Range(0f, 360f), 0f);
        if (!fromInit)
        {
            Parcel.PopTween(Transform, null, 2f);
            Tweens.DelayedCall(0.7f, CheckOutOfBound, ignoreTimeScale: false).SetLink(SceneObject);
        }
    }

    protected override void Start()
    {
        if (!IsPassingByAnimal) return;
        _isRegistered = true;
        _passingbyAnimals++;
        Init(false);
    }

    protected override void OnDisable()
    {
        if (IsPassingByAnimal) DestroyPassingBy();
    }

    protected override void OnDestroy()
    {
        // A registered animal destroyed with its section still leaves the count.
        if (_isRegistered)
        {
            _isRegistered = false;
            _passingbyAnimals--;
        }
        // An animal gone during its own offer leaves none open.
        if (_preventFleeing) _collectingPassingBy = false;
        Sign?.Hide();
    }

    // ---- per frame ----

    protected override void Update()
    {
        if (IsPassingByAnimal && _isRegistered && _canBeDestroyed && (_renderer == null || !_renderer.IsAlive || !Camera.IsVisibleToAny(_renderer)))
        {
            DestroyPassingBy();
            return;
        }
        switch (State)
        {
            case StateMachine.Idle:
                TickDecision(GameTime.DeltaTime);
                break;
            case StateMachine.MunchPeck:
                TickDecision(GameTime.DeltaTime * 0.5f);
                break;
            case StateMachine.Fleeing:
                FleeStep();
                break;
        }
        SignIsVisible = ReadyToCollect;
    }

    private void TickDecision(float dt)
    {
        _decisionTimer -= dt;
        if (_decisionTimer > 0f) return;
        State = StateMachine.Walking;
        _decisionTimer = DecisionTime;
        FindPath();
    }

    // ---- walking ----

    /// <summary>
    /// A short random walk of 2 to 5 steps, each turning at most <see cref="ViewAngle"/> from the last; a blocked step is
    /// lost. An animal stuck in a field or an interaction zone takes longer steps until it is out.
    /// </summary>
    public void FindPath()
    {
        var start = Transform.Position;
        _points.Clear();
        _points.Add(start);
        if (Physics.CheckSphere(start, 0.2f, Layers.GetMask(_stuckLayers))) Escape();
        else
        {
            int n = Rand.Range(2, 6);
            for (int i = 0; i < n; i++) TryStep(StepsLength, EntityRadius, _layerMask);
        }
        float length = 0f;
        for (int i = 1; i < _points.Count; i++) length += Vector3.Distance(_points[i - 1], _points[i]);
        _waypointOffset = 0;
        Animator?.CrossFade("Walk", CrossFade);
        float speed = Speed * 0.1f;
        float duration = speed > 0f && float.IsFinite(length) ? length / speed : 0f;
        // The path tween copies the waypoints in, so the kept list serves the next walk too.
        var rest = _points.Count > 1 ? System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points)[1..] : new ReadOnlySpan<Vector3>(in start);
        var tween = _rb != null ? _rb.TweenPath(rest, duration) : Transform.TweenPath(rest, duration);
        tween.SetEase(Ease.Linear).SetLink(SceneObject);
        tween.OnWaypointChange(_onWaypoint ??= OnWaypoint);
        tween.OnComplete(_onWalkCompleted ??= OnWalkCompleted);
        _roamingTween = tween;
    }

    // The walk's callbacks and the layer names of its queries, made once per animal.
    private Action<int>? _onWaypoint;
    private Action? _onWalkCompleted;
    private readonly string[] _stuckLayers = StuckLayers, _escapeObstacleLayers = EscapeObstacleLayers;

    private void Escape()
    {
        int mask = Layers.GetMask(_escapeObstacleLayers), stuck = Layers.GetMask(_stuckLayers);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            TryStep(Rand.Range(StepsLength, 4f * StepsLength), 0.8f * EntityRadius, mask);
            if (attempt < 4 && !Physics.CheckSphere(_points[^1], 0.8f * EntityRadius, stuck)) break;
        }
    }

    /// <summary>One walk step from the current end; appended when nothing on <paramref name="mask"/> is in the way.</summary>
    private void TryStep(float length, float radius, int mask)
    {
        Vector3 direction;
        if (_points.Count < 2)
        {
            var u = Rand.InsideUnitCircle;
            direction = new Vector3(u.x, 0f, u.y);
        }
        else
        {
            var last = _points[^1] - _points[^2];
            direction = Quaternion.Euler(0f, Rand.Range(-ViewAngle, ViewAngle), 0f) * last;
        }
        if (direction.sqrMagnitude < 1e-12f) direction = new Vector3(0f, 0f, 1f);
        var candidate = _points[^1] + direction.normalized * length;
        if (!Physics.CheckSphere(candidate, radius, mask)) _points.Add(candidate);
    }

    private void OnWaypoint(int index)
    {
        int frame = GameTime.FrameCount;
        if (frame == _lastFrameWaypointIdxChanged) _waypointOffset++;
        _lastFrameWaypointIdxChanged = frame;
        // Bodies or not, the animal turns toward the way it walks.
        float turn = Speed > 0f ? 10f / Speed : 0f;
        _lookTween.Kill();
        _lookTween = _rb != null ? _rb.DoPathLookAt(index - _waypointOffset, _points, true, turn)
            : Transform.DoPathLookAt(index - _waypointOffset, _points, true, turn);
    }

    private void OnWalkCompleted()
    {
        bool munch = Rand.Value >= 0.8f;
        if (SceneObject.ActiveInHierarchy) Animator?.CrossFade(munch ? "Munch/Peck" : "Idle A", CrossFade);
        State = munch ? StateMachine.MunchPeck : StateMachine.Idle;
        _roamingTween = null;
        CheckOutOfBound();
    }

    /// <summary>Sets the body on the ground below it; back to where it started without ground.</summary>
    public void CheckOutOfBound()
    {
        var p = Transform.Position;
        if (Physics.Raycast(new Vector3(p.x, 5f, p.z), Vector3.down, out var hit, 100f, Layers.GetMask("Ground")))
            Transform.TweenMoveY(hit.Point.y, 0.2f).SetEase(Ease.InOutQuad).SetLink(SceneObject);
        else if (_rb != null) _rb.Position = _spawnPosition;
        else Transform.Position = _spawnPosition;
    }

    public void SwitchRB(bool toKinematic)
    {
        if (_rb == null) return;
        _rb.IsKinematic = toKinematic;
        _rb.UseGravity = !toKinematic;
        if (!toKinematic) return;
        _rb.Velocity = Vector3.zero;
        _rb.AngularVelocity = Vector3.zero;
    }

    // ---- touch, flight and catch ----

    /// <summary>A moving person who touches the animal scares it off.</summary>
    public virtual void Interact(SceneObject sender)
    {
        if (State == StateMachine.None || sender == null || !sender.IsAlive) return;
        var human = sender.GetComponent<HumanController>();
        if (human == null || !human.IsMoving) return;
        _foe = human;
        Flee();
    }

    /// <summary>Runs off, unless it may not or already flees or celebrates.</summary>
    public virtual void Flee()
    {
        if (PreventFlee || _preventFleeing || State is StateMachine.Fleeing or StateMachine.Celebrating) return;
        State = StateMachine.Fleeing;
        _roamingTween.Kill();
        _roamingTween = null;
        _lookTween.Kill();
        _lookTween = null;
        Animator?.CrossFade("Run", CrossFade);
        SwitchRB(false);
    }

    public void StopFleeing()
    {
        Animator?.CrossFade("Idle A", CrossFade);
        State = StateMachine.Idle;
        SwitchRB(true);
        _fleeTimer = FleeTime;
    }

    /// <summary>One frame of flight: away from the foe, turning toward that way; caught by the farmer or calmed down.</summary>
    protected void FleeStep()
    {
        var controller = GameController.Instance;
        if (_foe == null || !_foe.IsAlive) _foe = controller?.Player;
        if (_foe == null)
        {
            StopFleeing();
            return;
        }
        var away = Transform.Position - _foe.Transform.Position;
        away.y = 0f;
        float dt = GameTime.DeltaTime;
        var move = away.sqrMagnitude > 1e-12f ? away.normalized * (dt * Speed) : Vector3.zero;
        var from = Transform.Position;
        var to = Solids.Step(from, from + move, EntityRadius, Solids.AnimalMask(!IsPassingByAnimal));
        if (_rb != null) _rb.Position = to;
        else Transform.Position = to;
        if (away.sqrMagnitude > 1e-12f)
        {
            float h = Transform.EulerAngles.y;
            float t = Quaternion.LookRotation(away).eulerAngles.y;
            float limit = 45f * Speed * dt;
            h += Math.Clamp(Maths.DeltaAngle(h, t), -limit, limit);
            Transform.Rotation = Quaternion.Euler(0f, h, 0f);
        }
        _fleeTimer -= dt;
        if (IsCaught(away.sqrMagnitude))
        {
            if (MiniGame != null)
            {
                StartMiniGame();
                SwitchRB(true);
                State = StateMachine.Idle;
            }
            else
            {
                DropLoot(0f, null, false);
                controller?.TriggerHaptics(HapticKind.MediumImpact);
            }
            return;
        }
        if (_fleeTimer < 0f || away.sqrMagnitude > FleeEndSqrDistance) StopFleeing();
    }

    /// <summary>
    /// The catch test: the farmer (never a worker), not frozen, with mini-games on, within the squared radius; and a
    /// bonus no offer is showing, or ready loot after the farmer's mini-game cool-down. An animal whose bonus was taken
    /// is never caught for it again, even in the same frame.
    /// </summary>
    public bool IsCaught(float sqrDistance)
    {
        var controller = GameController.Instance;
        var foe = _foe != null && _foe.IsAlive ? _foe : controller?.Player;
        if (foe is not PlayerController farmer || farmer.IsFrozen || !GameController.MiniGamesEnabled) return false;
        if (!(sqrDistance < DetectionRadius)) return false;
        if (CashBonus > new HugeNumber(0)) return !_collectingPassingBy && !_caught;
        if (IsPassingByAnimal) return false;
        int cooldown = controller?.MiniGameCooldownSec ?? 5;
        return ReadyToCollect && GameTime.Time >= farmer.LastMiniGameCompleted + cooldown;
    }

    public void Celebrate(float duration)
    {
        Animator?.Play("Jump");
        State = StateMachine.Celebrating;
        Tweens.DelayedCall(duration, () =>
        {
            State = StateMachine.Idle;
            Animator?.CrossFade("Idle A", CrossFade);
        }, ignoreTimeScale: false).SetLink(SceneObject);
    }

    // ---- loot ----

    /// <summary>A bonus is ready at once; loot when its generic time has passed since the last collection (local clock).</summary>
    public bool ReadyToCollect
    {
        get
        {
            if (CashBonus > new HugeNumber(0)) return true;
            if (Loot == null) return false;
            return ReadyAt(Loot) < WallClock.Now;
        }
    }

    private DateTime ReadyAt(CropData loot)
    {
        double seconds = float.IsFinite(loot.DropGenericTime) ? Math.Max(0f, loot.DropGenericTime) : 0.0;
        var span = DateTime.MaxValue - LastCollected;
        return span.TotalSeconds <= seconds ? DateTime.MaxValue : LastCollected.AddSeconds(seconds);
    }

    /// <summary>When the loot is ready: none without loot, now when ready.</summary>
    public DateTime? GetETA()
    {
        if (Loot == null) return null;
        if (ReadyToCollect) return WallClock.Now;
        return ReadyAt(Loot);
    }

    /// <summary>
    /// Collects now and throws the loot after <paramref name="delay"/>: the pickups of a random amount (the most with
    /// <paramref name="forceMax"/>), promised with the collection and landed one by one as they are picked up; a bonus
    /// animal opens its offer instead.
    /// </summary>
    public void DropLoot(float delay, Transform? fromTransform, bool forceMax)
    {
        var from = fromTransform ?? Transform;
        LastCollected = WallClock.Now;
        bool bonus = CashBonus > new HugeNumber(0);
        if (bonus) _caught = true;
        var controller = GameController.Instance;
        var loot = bonus || Loot == null || controller == null ? null
            : controller.Promise(Loot, forceMax ? Loot.DropAmount.Max : Loot.DropAmount.GetRandom());
        Tweens.DelayedCall(delay, LootDrop(from, loot), ignoreTimeScale: false).SetLink(SceneObject);
        UpdateSave();
    }

    // The loot drop under way, kept on the animal: where it is thrown from and its credit. The usual drop gets the
    // animal's one delegate; a second drop before the first one left keeps its own closure.
    private bool _lootPending;
    private Transform? _lootFrom;
    private Credit? _loot;
    private Action? _dropLoot;

    private Action LootDrop(Transform from, Credit? loot)
    {
        if (_lootPending) return LootDropAgain(from, loot);
        _lootPending = true;
        _lootFrom = from;
        _loot = loot;
        return _dropLoot ??= DropKeptLoot;
    }

    private Action LootDropAgain(Transform from, Credit? loot) => () => DropLootNow(from, loot);

    private void DropKeptLoot()
    {
        var from = _lootFrom!;
        var loot = _loot;
        _lootPending = false;
        _lootFrom = null;
        _loot = null;
        DropLootNow(from, loot);
    }

    private void DropLootNow(Transform from, Credit? loot)
    {
        if (CashBonus > new HugeNumber(0))
        {
            CollectAdUX();
            CashBonus = new HugeNumber(0);
            return;
        }
        if (loot != null) ThrowLoot(from, loot);
    }

    private void ThrowLoot(Transform from, Credit loot)
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        var origin = from.IsAlive ? from.Position : Transform.Position;
        for (int i = loot.Units; i > 0; i--) controller.ThrowPickup(loot, 1, origin);
    }

    // ---- the saved record ----

    /// <summary>The animal's record in the save, by object name; a new one (ready at once) is added when missing.</summary>
    public AnimalSave? SpecificSaveThisAnimalSave
    {
        get
        {
            if (IsPassingByAnimal) return null;
            if (_thisAnimalSave != null) return _thisAnimalSave;
            var save = GameController.GameSave;
            if (save == null) return null;
            AnimalSave? found = null;
            foreach (var record in save.Animals)
                if (record != null && record.Name == SceneObject.Name) found = record;
            if (found == null)
            {
                found = new AnimalSave(SceneObject.Name, DateTime.MinValue);
                save.Animals.Add(found);
            }
            return _thisAnimalSave = found;
        }
    }

    /// <summary>Ready at once: the last collection goes back to the minimum date, in the save too.</summary>
    public void ResetCountDown()
    {
        LastCollected = DateTime.MinValue;
        var record = SpecificSaveThisAnimalSave;
        if (record != null) record.LastCollectTime = DateTime.MinValue;
    }

    public void UpdateSave()
    {
        if (IsPassingByAnimal) return;
        var record = SpecificSaveThisAnimalSave;
        if (record == null) return;
        record.LastCollectTime = WallClock.Now;
        GameController.Instance?.SaveGame();
    }

    // ---- the sign ----

    public bool SignIsVisible
    {
        get => _signIsVisible;
        set
        {
            if (value == _signIsVisible) return;
            _signIsVisible = value;
            if (value)
            {
                var ui = UIController.Instance;
                _sign = ui?.ShowSign(this, SignPrefab) ?? default;
                return;
            }
            Sign?.Hide();
            _sign = default;
        }
    }

    // ---- the mini-game ----

    public void StartMiniGame()
    {
        if (this.LaunchMiniGame(MiniGame, true) is { } game) _minigameInstance = game;
    }

    public virtual void OnMiniGameCompleted() => DropLoot(1f, null, false);

    // ---- passing-by animals ----

    /// <summary>The offer's close-up on the animal: rig distance, pitch, yaw and offset, and the shadow distance.</summary>
    public const float OfferCameraDistance = 4.4f;
    public const float OfferCameraPitch = 48f;
    public const float OfferCameraYaw = -20f;
    public static readonly Vector3 OfferCameraOffset = new(0f, -0.2f, 0f);
    public const float OfferShadowDistance = 30f;

    /// <summary>
    /// The cash-bonus offer: the farmer frozen and the camera close on the animal while a rewarded video is offered; a
    /// watched video throws 20 coins sharing the bonus, and "+bonus" pops over the farmer. Whatever the outcome the
    /// camera goes back through the game's view, the animal runs off and its bonus is gone.
    /// </summary>
    public void CollectAdUX()
    {
        var bonus = CashBonus;
        var controller = GameController.Instance;
        _preventFleeing = true;
        _collectingPassingBy = true;
        StopFleeing();
        _decisionTimer = 3f * DecisionTime;
        if (controller == null)
        {
            _preventFleeing = _collectingPassingBy = false;
            return;
        }
        controller.Player?.FreezePlayer();
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.Target = Transform;
            rig.SetDistance(OfferCameraDistance, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
            rig.SetXRotation(OfferCameraPitch, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
            rig.SetYRotation(OfferCameraYaw, 0.75f, Ease.InOutQuad, ignoreTimeScale: true);
            rig.SetOffset(OfferCameraOffset, 0.3f, Ease.InOutQuad, ignoreTimeScale: true);
        }
        TweenShadowDistance(OfferShadowDistance).SetLink(SceneObject);
        controller.ShowAdUX(true, "+" + bonus, RVTrackingID, success =>
        {
            var c = GameController.Instance;
            c?.Player?.UnFreeze();
            if (rig != null && rig.IsAlive)
            {
                rig.Target = c?.Player?.Transform;
                if (c != null) rig.SetCameraPreset(c.GamePreset, 0.5f, Ease.OutQuad, ignoreTimeScale: true);
            }
            GameController.CloseAdUX();
            TweenShadowDistance(GameController.ShadowDistanceInGame);
            // The bonus is the player's from the end of the video; its coins fly a moment later.
            var coins = success ? c?.PromiseCoins(bonus) : null;
            Tweens.DelayedCall(0.25f, () =>
            {
                if (coins != null)
                {
                    var p = IsAlive ? Transform.Position : Vector3.zero;
                    GameController.Instance?.ThrowCoins(coins, new Vector3(p.x, 0f, p.z), CashBonusCoins);
                    // The gain shows over the farmer, even if the animal has gone by then.
                    Tweens.DelayedCall(0.2f, () =>
                    {
                        var farmer = GameController.Instance?.Player;
                        if (farmer != null && farmer.IsAlive)
                            UIController.Instance?.SpawnPoppingText("+" + bonus.ToString(1, true), farmer.Transform.Position + Vector3.up);
                    }, ignoreTimeScale: true);
                }
                else Log.Info("Fail");
                Tweens.DelayedCall(0.2f, () =>
                {
                    _preventFleeing = false;
                    _collectingPassingBy = false;
                    Flee();
                }, ignoreTimeScale: true).SetLink(SceneObject);
            }, ignoreTimeScale: true).SetLink(SceneObject);
        });
    }

    // The way back is not tied to the animal: it may leave the screen (and go) before the shadows are back.
    private static Tween TweenShadowDistance(float to) =>
        Tweens.To(() => RenderSettings.ShadowDistance, d => RenderSettings.ShadowDistance = d, to, 0.5f).SetUpdate(true)
            .SetTarget(typeof(RenderSettings));

    /// <summary>Removes a passing-by animal that may go: its sign, its count and its object.</summary>
    public void DestroyPassingBy()
    {
        if (!IsPassingByAnimal || !_isRegistered || !_canBeDestroyed) return;
        Sign?.Hide();
        _isRegistered = false;
        _passingbyAnimals--;
        SceneObject.Destroy(SceneObject);
    }
}
