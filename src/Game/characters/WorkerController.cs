/*
 * Drives a worker with a small state machine that FrameStep advances: Init moves it from None to
 * Idle, Idle looks for a way to the field, WayStep walks that way, and CultivateStep goes from
 * target to target. A full purse switches it to JoiningBarn, and the end of the unload puts it
 * back to Idle. The states steer through _targetPos, which UpdateJoystick turns into a stick
 * direction. In the same frame, overlap queries find the animals, the field and the cells nearby,
 * and the contacts with the tool's volume set the walking speed. StopWorking parks the worker in
 * WaitingForInput, a state that ContinueWorking ends.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A barn worker: walks over the section's parcels to the field of its crop, works its cells heading for the farthest
/// one that still needs the field's work, fills its purse with the harvest, walks back to the barn's docking spot when
/// the purse is full and unloads it. While its barn is full it waits by its field and tells the farmer so.
/// </summary>
public class WorkerController : HumanController
{
    /// <summary>
    /// StateStep acts on these once a frame; the two joining states share WayStep and differ in
    /// what OnObjectiveReached does on arrival.
    /// </summary>
    public enum StateMachine
    {
        /// <summary>
        /// StateStep has no case for this value, so a worker does nothing of its own until Init
        /// sets Idle.
        /// </summary>
        None = 0,
        Idle = 1,
        JoiningField = 2,
        Cultivating = 3,
        JoiningBarn = 4,
        WaitingForInput = 5,
    }

    public const float GRAINBAG_DEFAULT_SCALE = 1f;
    public const float GRAINBAG_MAX_SCALE = 3f;
    /// <summary>
    /// Seconds allowed for one leg of a way or one cultivation target, not for the whole trip; both
    /// timers restart when a target is reached.
    /// </summary>
    public const float ACTION_TIMEOUT_TIME = 15f;
    public const float UnloadDuration = 1.25f;
    public const int UnloadPickups = 20;
    /// <summary>
    /// Compared with a squared distance, which saves the root: 40 means about 6.3 units.
    /// </summary>
    public const float BubbleDistanceSquared = 40f;
    public const float ContactRadius = 1.25f;
    public const float SelectionRadius = 1.5f;
    public const float HarvestReach = 1.75f;

    public StateMachine State = StateMachine.None;
    /// <summary>Where the scythe hangs while the worker waits.</summary>
    [Content]
    public Transform? SyntheWaypointIdle;
    /// <summary>Where the scythe sits while the worker works.</summary>
    [Content]
    public Transform? SyntheWaypointBase;
    private Barn? _associatedBarn;
    /// <summary>
    /// The point being walked to; null makes UpdateJoystick return zero, so the worker gets no
    /// direction.
    /// </summary>
    private Vector3? _targetPos;
    /// <summary>
    /// The second leg of a cultivation move: the farthest cell itself, kept here while _targetPos
    /// leads to the corner before it.
    /// </summary>
    private Vector3? _nextTargetPos;
    /// <summary>The fields served; the first one's crop is the worker's crop.</summary>
    [Content(Required = true)]
    public List<Field> Fields = new();
    /// <summary>
    /// Waypoints still ahead, in walking order. WayStep takes an empty list as having arrived, so
    /// clearing it ends the trip at the next step.
    /// </summary>
    private readonly List<Vector3> _path = new();
    // The parcels of the last way found, kept for the next search (a worker looks for its way at every trip).
    private readonly List<Parcel> _way = new();
    /// <summary>
    /// Scratch list for GetMasterField, emptied after each field so that one field's masters are
    /// not taken for the next one's.
    /// </summary>
    private readonly List<Field> _masters = new();
    /// <summary>
    /// Harvest carried, in the units of the barn's stock; IncreasePurseQuantity cuts it down to
    /// _purseCapacity and TransferToBarn sets it to zero.
    /// </summary>
    private int _purse;
    private int _purseCapacity = 50;
    /// <summary>The worker's level, set by its barn from the save; −1 while not hired.</summary>
    [Content]
    public int Level;
    /// <summary>The bag on the back, scaled with the purse.</summary>
    [Content]
    public SceneObject? GrainBag;
    /// <summary>Where the pickups of the worker's harvests fly.</summary>
    [Content]
    public Transform? CollectRoot;
    private int _blockingLayerMask;
    private Field? _connectedMasterField;
    private bool _hasBeenInitialized;
    private float _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
    private float _joiningTimeOut = ACTION_TIMEOUT_TIME;
    /// <summary>
    /// Set by StopWorking and cleared by ContinueWorking and Init; while it is set, FrameStep
    /// leaves the tool objects alone.
    /// </summary>
    private bool _isBarnFull;
    /// <summary>
    /// True from the start of an unload until Unloaded runs, which makes the repeated calls from
    /// WayStep in between harmless.
    /// </summary>
    private bool _transfering;
    /// <summary>
    /// The crop of the field found by the previous SelectionScan, null when that scan found none.
    /// </summary>
    private CropData? _foundCrop;
    // The per-frame queries' buffers, one per query (the contacts of one may run another), and the masks' layer names.
    private readonly OverlapBuffer _toolVolume = new(HumanController.QueryCapacity), _animalHits = new(HumanController.QueryCapacity), _selectionHits = new(HumanController.QueryCapacity), _harvestHits = new(HumanController.QueryCapacity);
    private readonly string[] _detectionLayer = ["Detection"], _animalLayer = ["Animal"];

    public CropData? Crop => Fields.Count > 0 && Fields[0] != null ? Fields[0].Crop : null;

    public Barn? AssociatedBarn => _associatedBarn;
    public int Purse => _purse;
    public int PurseCapacity => _purseCapacity;
    public bool IsBarnFull => _isBarnFull;
    public bool IsTransfering => _transfering;
    public bool HasBeenInitialized => _hasBeenInitialized;
    public Vector3? TargetPos => _targetPos;
    public Vector3? NextTargetPos => _nextTargetPos;
    public IReadOnlyList<Vector3> PathPoints => _path;

    /// <summary>Units per minute: from the slowest to the fastest fill speed over 20 levels.</summary>
    public float GetFillPerMinute()
    {
        // Without a GameController the range is 20 to 50, so level 10 gives 20 + 30 × 10/20 = 35
        // units a minute.
        var controller = GameController.Instance;
        float min = controller?.WorkerFillSpeedMin ?? 20f, max = controller?.WorkerFillSpeedMax ?? 50f;
        return Barn.Lerp(min, max, Level / 20f);
    }

    public bool HasMasterField => (_connectedMasterField != null && _connectedMasterField.IsAlive) || GetMasterField(false) != null;

    /// <summary>Whether the bubble over this worker is the shared one; setting it shows or hides "MyBarnIsFull".</summary>
    public bool IsShowingBubble
    {
        get
        {
            var bubble = MerchandBubble.Instance;
            return bubble != null && bubble.IsShown && bubble.Target == Transform;
        }
        set
        {
            // The getter is true only when the bubble hangs over this worker, so setting false
            // here cannot hide a bubble that is showing over someone else.
            if (value == IsShowingBubble) return;
            var bubble = MerchandBubble.Instance;
            if (bubble == null) return;
            if (value) bubble.Active(LocalizationManager.Instance?.Localize("MyBarnIsFull") ?? "MyBarnIsFull", Transform);
            else bubble.Desactive();
        }
    }

    protected override void OnStartHook()
    {
        // Hidden workers return before the base start and before the blocking mask is built;
        // whoever activates such an object later has neither.
        if (GameController.Instance?.HideWorkers == true)
        {
            SceneObject.SetActive(false);
            return;
        }
        base.OnStartHook();
        _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
        _joiningTimeOut = ACTION_TIMEOUT_TIME;
        _blockingLayerMask = Layers.GetMask("Blocker", "Bound");
    }

    protected override void OnEnable()
    {
        // Hangs the scythe and starts the idle pose again when a waiting worker's object is
        // switched back on; StopWorking can be repeated because it sets fixed values.
        if (_isBarnFull) StopWorking();
    }

    /// <summary>Starts the worker for its barn, once.</summary>
    public void Init(Barn barn)
    {
        if (_hasBeenInitialized) return;
        _hasBeenInitialized = true;
        State = StateMachine.Idle;
        _associatedBarn = barn;
        _purse = 0;
        _isBarnFull = false;
        if (GrainBag != null)
        {
            GrainBag.SetActive(true);
            GrainBag.Transform.LocalScale = Vector3.one * BagScale();
        }
    }

    /// <summary>
    /// Returns the field to work: the cached one while it is alive and has cells, otherwise the
    /// first master found by going through Fields in order. Passing true drops the cache first, as
    /// JoinField does at the start of each trip, so a change of master is noticed there.
    /// </summary>
    public Field? GetMasterField(bool refresh)
    {
        if (refresh) _connectedMasterField = null;
        if (_connectedMasterField != null && _connectedMasterField.IsAlive && _connectedMasterField.FieldCells.Count > 0)
            return _connectedMasterField;
        _connectedMasterField = null;
        foreach (var field in Fields)
        {
            if (field == null) continue;
            field.FindMasterFields(_masters);
            var first = _masters.Count > 0 ? _masters[0] : null;
            _masters.Clear();
            if (first != null) return _connectedMasterField = first;
        }
        return null;
    }

    /// <summary>Whether the worker has a field to work that its barn's parcel reaches; an empty way counts.</summary>
    public bool CanReachMasterField(Barn barn)
    {
        if (!HasMasterField) return false;
        var master = GetMasterField(false);
        var from = barn.Parcel;
        var to = master?.ParentParcel;
        if (from == null || to == null) return false;
        return from.FindPathTo(to) != null;
    }

    public override Vector2 UpdateJoystick()
    {
        // The stick is the negated direction on the ground: from (0, 0, 0) to (3, 0, 4) the
        // direction is (0.6, 0, 0.8) and the result (-0.6, -0.8). Normalising happens before y is
        // dropped, so a height difference shortens the stick.
        if (_targetPos is not Vector3 target) return Vector2.zero;
        var d = (target - Transform.Position).normalized;
        return new Vector2(-d.x, -d.z);
    }

    /// <summary>
    /// The order matters: the tool volume is queried early but worked last, after SelectionScan has
    /// settled CurrentField and UpdateWorkState has said whether a ripe cell is near, since
    /// WorkContact gets that answer.
    /// </summary>
    protected override void FrameStep()
    {
        MovementStep();
        StateStep();
        // The bag shows with empty hands or the harvest tool and is hidden while another tool is
        // held.
        GrainBag?.SetActive(FieldTool is Field.State.Null or Field.State.Harvest);
        QueryToolVolume();
        AnimalContacts();
        SelectionScan();
        bool ripeNear = UpdateWorkState();
        WorkToolVolume(ripeNear);
        // Shows the objects of the tool in hand and hides the others. This is skipped while the
        // barn is full, because FieldTool is then Null and the loop would hide the scythe that
        // StopWorking has just hung up.
        if (!_isBarnFull)
            for (int i = 0; i < Tools.Length; i++)
            {
                if (Tools[i] == null) continue;
                foreach (var o in Tools[i]!.Objs) o?.SetActive(i == (int)FieldTool);
            }
    }

    // ---- the state step ----

    private void StateStep()
    {
        switch (State)
        {
            case StateMachine.Idle:
                JoinField();
                break;
            case StateMachine.JoiningField:
            case StateMachine.JoiningBarn:
                WayStep();
                break;
            case StateMachine.Cultivating:
                CultivateStep();
                break;
            case StateMachine.WaitingForInput:
                var farmer = PlayerController.Instance;
                IsShowingBubble = farmer != null && (farmer.Transform.Position - Transform.Position).sqrMagnitude <= BubbleDistanceSquared;
                break;
        }
    }

    /// <summary>
    /// Walks _path one waypoint at a time. A waypoint becomes _targetPos on one pass, is dropped
    /// once the worker is within one unit of it, and the next pass picks the following one until
    /// the list is empty.
    /// </summary>
    private void WayStep()
    {
        // During an unload the state stays JoiningBarn with an empty path, so this branch runs
        // every frame until Unloaded; _transfering lets only the first call through.
        if (_path.Count == 0)
        {
            _joiningTimeOut = ACTION_TIMEOUT_TIME;
            OnObjectiveReached(State);
            return;
        }
        if (_targetPos == null)
        {
            // Only x is scattered, by up to one unit either way; z stays on the waypoint.
            var r = Rand.InsideUnitCircle;
            _targetPos = _path[0] + new Vector3(r.x, 0f, 0f);
        }
        _joiningTimeOut -= GameTime.DeltaTime;
        // A leg not finished in 15 seconds is given up. JoiningField is passed whatever the
        // current state, so a worker stuck on its way to the barn goes back to cultivating, and
        // its next harvest finds the purse full and sends it off again.
        if (_joiningTimeOut <= 0f)
        {
            _joiningTimeOut = ACTION_TIMEOUT_TIME;
            OnObjectiveReached(StateMachine.JoiningField);
            return;
        }
        if (_targetPos is Vector3 target && (target - Transform.Position).sqrMagnitude <= 1f)
        {
            _joiningTimeOut = ACTION_TIMEOUT_TIME;
            OnReachedPathWayPoint();
        }
    }

    /// <summary>
    /// Heads for _targetPos and asks for the next target on arrival; without a target it does
    /// nothing, and the timer stands still.
    /// </summary>
    private void CultivateStep()
    {
        if (_targetPos == null) return;
        _cultivatingTimeOut -= GameTime.DeltaTime;
        var model = Model;
        // A blocker within one unit ahead of the model, or 15 seconds without arriving, swaps the
        // target for a random cell. _nextTargetPos is kept, so the farthest cell is still visited
        // after the detour.
        if (_cultivatingTimeOut <= 0f || Physics.Raycast(model.Position, model.Forward, out _, 1f, _blockingLayerMask))
        {
            _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
            _targetPos = GetRandomFieldPosition();
        }
        if (_targetPos is Vector3 target && (target - Transform.Position).sqrMagnitude <= 1f)
        {
            _cultivatingTimeOut = ACTION_TIMEOUT_TIME;
            // Cleared before the search, because JoinFarthestFieldCell leaves _targetPos as it is
            // when no cell needs work; a null target then halts the worker instead of sending it
            // to the old spot.
            _targetPos = null;
            JoinFarthestFieldCell();
        }
    }

    public void OnReachedPathWayPoint()
    {
        if (_path.Count > 0) _path.RemoveAt(0);
        _targetPos = null;
    }

    /// <summary>
    /// Plans the way from the parcel under the model to the master field's parcel. Each early
    /// return leaves State at Idle, so StateStep tries again next frame, for example until the
    /// parcel is unlocked.
    /// </summary>
    public void JoinField()
    {
        var master = GetMasterField(true);
        var target = master?.ParentParcel;
        if (master == null || target == null || target.IsLocked) return;
        var model = Model.Position;
        var here = WorldController.Instance?.GetParcelAtPosition(model.x, model.z);
        if (here == null) return;
        if (!here.FindPathTo(target, _way)) return;
        // The old path is replaced only after a search succeeds. An empty way leaves an empty
        // path, which WayStep treats as arrival.
        _path.Clear();
        foreach (var parcel in _way) _path.Add(parcel.Transform.Position);
        _targetPos = null;
        State = StateMachine.JoiningField;
    }

    /// <summary>
    /// Takes the state as an argument rather than reading State, because WayStep also reports a
    /// timed-out walk as JoiningField.
    /// </summary>
    public void OnObjectiveReached(StateMachine state)
    {
        if (state == StateMachine.JoiningBarn)
        {
            // The pickups are skipped when no camera sees the worker or a mini-game is running;
            // the stock moves either way.
            bool offScreen = Renderer == null || !Camera.IsVisibleToAny(Renderer);
            TransferToBarn(offScreen || UIController.RunningMiniGame() != null);
            return;
        }
        if (state != StateMachine.JoiningField) return;
        var barn = _associatedBarn;
        var crop = Crop;
        // The barn's stock is checked on arrival at the field, not at the barn, so a worker that
        // has just filled the barn still walks back and waits by its field.
        if (barn != null && crop != null && barn.GetStock(crop) >= barn.Capacity)
        {
            StopWorking();
            return;
        }
        _path.Clear();
        JoinFarthestFieldCell();
        State = StateMachine.Cultivating;
    }

    /// <summary>
    /// The next cultivation target: the farthest cell (in x plus z) still in the field's state, reached through the
    /// corner of the rectangle between worker and cell whose cell still needs the work.
    /// </summary>
    public void JoinFarthestFieldCell()
    {
        // The second call of a pair: the corner has been reached, so the stored cell becomes the
        // target without a new search.
        if (_nextTargetPos != null)
        {
            _targetPos = _nextTargetPos;
            _nextTargetPos = null;
            return;
        }
        var master = GetMasterField(false);
        var position = Transform.Position;
        FieldCell? farthest = null;
        if (master != null)
        {
            float best = float.NegativeInfinity;
            foreach (var cell in master.FieldCells)
            {
                // Cells whose state differs from the field's have had this round's work and are
                // passed over.
                if (cell == null || cell.CurrentState != master.FieldState) continue;
                var c = cell.Transform.Position;
                // Distance is the sum along both axes, matching a walk round a corner: a cell 4
                // away in x and 3 in z counts 7 and beats one that is 5 and 1 away. On a tie the
                // first cell stays.
                float d = MathF.Abs(c.x - position.x) + MathF.Abs(c.z - position.z);
                if (d > best)
                {
                    best = d;
                    farthest = cell;
                }
            }
        }
        if (master != null && farthest != null)
        {
            var c = farthest.Transform.Position;
            // For a worker at (0, 0) and a cell at (4, 3), cornerA is (4, 0) and cornerB is (0,
            // 3). If just one corner's cell still needs the work, that corner usually wins; with
            // equal states the longer leg is walked first, here x and so cornerA.
            var cornerA = new Vector3(c.x, 0f, position.z);
            var cornerB = new Vector3(position.x, 0f, c.z);
            var a = master.GetClosestFieldCellToPos(cornerA, false);
            var b = master.GetClosestFieldCellToPos(cornerB, false);
            Vector3 corner;
            if (a != null && b != null && a.CurrentState != b.CurrentState)
                corner = a.CurrentState == master.FieldState ? cornerA : cornerB;
            else if (a != null && MathF.Abs(position.x - c.x) > MathF.Abs(position.z - c.z)) corner = cornerA;
            else if (b != null) corner = cornerB;
            else corner = c;
            _nextTargetPos = c;
            var u = Rand.InsideUnitCircle;
            // The corner gets up to 0.2 units of scatter, while the cell itself, stored in
            // _nextTargetPos, keeps its exact position.
            _targetPos = new Vector3(corner.x + 0.2f * u.x, c.y, corner.z + 0.2f * u.y);
        }
        // Takes down the bubble left from a wait, once the worker is back at its field.
        if (State != StateMachine.WaitingForInput) IsShowingBubble = false;
        if (CurrentField != null && CurrentField.IsAlive) TakeTool(CurrentField.FieldState);
    }

    /// <summary>The position of a random cell of the master field; none without one.</summary>
    public Vector3? GetRandomFieldPosition()
    {
        var master = GetMasterField(false);
        if (master == null || master.FieldCells.Count == 0) return null;
        var cell = master.FieldCells[Rand.Range(0, master.FieldCells.Count)];
        return cell != null ? cell.Transform.Position : null;
    }

    // ---- purse and barn ----

    /// <summary>A harvest goes into the purse at once; a full purse (capped at its capacity) sends the worker to the barn.</summary>
    public void IncreasePurseQuantity(int amount)
    {
        _purse += amount;
        // Anything above the capacity is lost: 48 + 5 is 53 and becomes 50.
        if (_purse < _purseCapacity) return;
        State = StateMachine.JoiningBarn;
        _purse = _purseCapacity;
        // Empties the hands before the walk, which also brings the grain bag back into view
        // through FrameStep.
        TakeTool(Field.State.Null);
        FindPathToBarn();
    }

    /// <summary>
    /// Runs as a pickup arrives, after the purse has already been raised; the bag scales to the
    /// current purse, so several pickups in a row end at the same size.
    /// </summary>
    public void OnDropAddedToPurse() => ScaleBag(0.2f);

    private Action? _dropAddedToPurse;

    /// <summary><see cref="OnDropAddedToPurse"/> as one delegate for every pickup the worker pulls in.</summary>
    internal Action DropAddedToPurse => _dropAddedToPurse ??= OnDropAddedToPurse;

    /// <summary>
    /// Drops the cultivation targets and plans the way from the model's parcel to the barn's. If no
    /// way is found the path stays empty, and WayStep then counts the worker as arrived and unloads
    /// where it stands.
    /// </summary>
    public void FindPathToBarn()
    {
        _path.Clear();
        _targetPos = null;
        _nextTargetPos = null;
        var barn = _associatedBarn;
        var model = Model.Position;
        var here = WorldController.Instance?.GetParcelAtPosition(model.x, model.z);
        if (barn?.Parcel == null || here == null) return;
        if (!here.FindPathTo(barn.Parcel, _way) || _way.Count == 0) return;
        foreach (var parcel in _way) _path.Add(parcel.Transform.Position);
        // Ends the walk at the docking spot instead of the parcel's own position; the check for an
        // empty way above keeps this index valid.
        if (barn.DockingSpot != null) _path[^1] = barn.DockingSpot.Position;
    }

    /// <summary>Unloads the purse into the barn; pickups fly out unless instant. Back to idle 1.25 s later.</summary>
    public void TransferToBarn(bool instant)
    {
        if (_transfering) return;
        _transfering = true;
        var crop = Crop;
        // The whole purse is booked at once and must be read before it is reset below; the pickups
        // that follow are only for show.
        if (crop != null) _associatedBarn?.AddToBarn(crop, _purse);
        _purse = 0;
        ScaleBag(1f);
        if (!instant && crop != null)
        {
            // One field is enough for all the throws: the last starts after 19 × 0.05 = 0.95 s,
            // before Unloaded allows another unload at 1.25 s.
            _unloadedCrop = crop;
            for (int i = 0; i < UnloadPickups; i++) Tweens.DelayedCall(i * 0.05f, _throwUnloaded ??= ThrowUnloadedPickup).SetLink(SceneObject);
        }
        Tweens.DelayedCall(UnloadDuration, _unloaded ??= Unloaded).SetLink(SceneObject);
    }

    // The crop of the unload under way, with one delegate per step: an unload makes no closures.
    private CropData? _unloadedCrop;
    private Action? _throwUnloaded, _unloaded;

    private void ThrowUnloadedPickup()
    {
        if (_unloadedCrop != null) ThrowUnloadPickup(_unloadedCrop);
    }

    private void Unloaded()
    {
        // Idle makes the next StateStep call JoinField, which starts the trip back to the field.
        State = StateMachine.Idle;
        _transfering = false;
    }

    private void ThrowUnloadPickup(CropData crop)
    {
        var drop = GameController.Instance?.CreateDrop(crop);
        if (drop == null) return;
        var origin = Transform.Position;
        // Turning forward about the y axis gives a random direction on the ground; the pickup
        // lands 1.75 to 3.25 units away and 0.25 above the worker's height.
        var direction = Quaternion.Euler(0f, Rand.Range(0f, 360f), 0f) * Vector3.forward;
        var landing = origin + direction * Rand.Range(1.75f, 3.25f) + new Vector3(0f, 0.25f, 0f);
        // A pooled pickup goes back to its pool as its flight starts; a copy of the crop's template is destroyed.
        drop.ThrowForShow(origin, landing, _flyToBarn ??= FlyToBarn, 0f);
    }

    private Action<Drop>? _flyToBarn;

    /// <summary>
    /// Sends the crop's icon to the barn's display, and only if that display is active and has an
    /// icon position for this crop; the stock is not touched here.
    /// </summary>
    private void FlyToBarn(Drop drop)
    {
        var hud = _associatedBarn?.BarnHUD;
        var ui = UIController.Instance;
        if (drop.Type is { } crop && hud != null && hud.SceneObject.ActiveInHierarchy && ui != null && hud.GetIconPosForCrop(crop) is { } icon)
            ui.FlySprite(drop.Transform.Position, icon, crop.Icon, crop.DropSpriteScale, 0.6f, 0f, false);
    }

    /// <summary>
    /// Grows evenly with the fill: 25 of 50 gives 2, between 1 and 3. The cast avoids an integer
    /// division that would give 0 until the purse is full, and a capacity of zero gives the
    /// smallest bag.
    /// </summary>
    private float BagScale() =>
        Barn.Lerp(GRAINBAG_DEFAULT_SCALE, GRAINBAG_MAX_SCALE, _purseCapacity > 0 ? (float)_purse / _purseCapacity : 0f);

    private void ScaleBag(float duration)
    {
        if (GrainBag == null) return;
        var bag = GrainBag.Transform;
        // Ends the scaling still running on the bag, so that two tweens do not write its scale at
        // once.
        Tweens.Kill(bag, false);
        bag.TweenScale(Vector3.one * BagScale(), duration).SetEase(Ease.OutBack).SetLink(SceneObject);
    }

    /// <summary>The barn is full: the worker waits in its idle pose with the scythe hung up.</summary>
    public void StopWorking()
    {
        FieldTool = Field.State.Null;
        State = StateMachine.WaitingForInput;
        _isBarnFull = true;
        Animator?.SetFloat("Speed", 0f);
        Animator?.CrossFade("Worker_Idle", 0.2f, 0);
        var scythe = Scythe();
        if (scythe != null && SyntheWaypointIdle != null)
        {
            // With the parent changed and the local position and rotation zeroed, the scythe takes
            // on the waypoint's own place and angle.
            scythe.Transform.SetParent(SyntheWaypointIdle, false);
            scythe.Transform.LocalPosition = Vector3.zero;
            scythe.Transform.LocalRotation = Quaternion.identity;
            scythe.SetActive(true);
        }
        if (VisualRoot != null) VisualRoot.TweenLocalRotate(Vector3.zero, 0.3f).SetLink(SceneObject);
    }

    /// <summary>The farmer emptied the barn: back to work.</summary>
    public void ContinueWorking()
    {
        // Must be cleared for FrameStep to manage the tool objects again; Idle then plans a new
        // way to the field.
        _isBarnFull = false;
        State = StateMachine.Idle;
        Animator?.SetFloat("Speed", 0f);
        Animator?.CrossFade("Blend Tree", 0.2f, 0);
        var scythe = Scythe();
        if (scythe != null && SyntheWaypointBase != null)
        {
            scythe.Transform.SetParent(SyntheWaypointBase, false);
            scythe.Transform.LocalPosition = Vector3.zero;
            scythe.Transform.LocalRotation = Quaternion.identity;
            // Hidden at first; FrameStep shows it again once the matching tool is in hand.
            scythe.SetActive(false);
        }
        // Stops the turn begun by StopWorking, which could otherwise still be rotating the visual
        // while the worker moves.
        if (VisualRoot != null) Tweens.Kill(VisualRoot, false);
    }

    /// <summary>
    /// The first object of the third tool entry, or null when there are fewer than three entries or
    /// that one is empty.
    /// </summary>
    private SceneObject? Scythe() => Tools.Length > 2 && Tools[2] is { Objs.Length: > 0 } t ? t.Objs[0] : null;

    public void SetSpeed(float newSpeed) => BaseSpeed = newSpeed;

    /// <summary>Sets the movement's speed factor (whatever the name says).</summary>
    public void SetPurseCapacity(float newMultiplier) => _speedMultiplier = newMultiplier;

    public void OnReachedFarthestCell() => JoinFarthestFieldCell();

    // ---- the per-frame contacts, as the farmer's ----

    private void QueryToolVolume()
    {
        var settings = GameController.Instance;
        int mask = Layers.GetMask(_detectionLayer);
        var model = Model;
        var position = Transform.Position;
        switch (FieldTool)
        {
            case Field.State.Water:
                {
                    var can = WateringCanRoot != null && WateringCanRoot.IsAlive ? WateringCanRoot : model;
                    var bounds = settings?.WaterBoundingBox ?? new Vector3(1.25f, 1.7f, 1.25f);
                    // The capsule lies across the can's direction: with the default box its centre
                    // is 1.25 ahead, its ends 1.7 to either side and its radius 1.25 × 1.25 =
                    // 1.5625.
                    var centre = can.Position + can.Forward * bounds.x;
                    _toolVolume.Capsule(centre - can.Right * bounds.y, centre + can.Right * bounds.y, bounds.z * 1.25f, mask);
                    return;
                }
            case Field.State.Harvest:
                {
                    var half = settings?.HarvestBoundingBox ?? new Vector3(0.5f, 1.5f, 0.5f);
                    _toolVolume.Box(position + model.Forward, half, Transform.Rotation, mask);
                    return;
                }
            default:
                {
                    // Covers every remaining state, empty hands included. With the default radius
                    // of 1.2 and a centre 1.2 ahead, the sphere reaches from the worker's position
                    // to 2.4 units in front.
                    float radius = (settings?.SeedBoundingBox ?? new Vector3(1.2f, 2f, 1.2f)).x;
                    _toolVolume.Sphere(position + model.Forward * 1.2f, radius, mask);
                    return;
                }
        }
    }

    private void AnimalContacts()
    {
        foreach (var hit in _animalHits.Sphere(Transform.Position, ContactRadius, Layers.GetMask(_animalLayer)))
            if (hit.IsAlive) hit.SceneObject.GetComponentInParent<IDetectable>()?.Interact(SceneObject);
    }

    /// <summary>
    /// Sets CurrentField from the first nearby cell that belongs to a field, and clears it when
    /// there is none.
    /// </summary>
    private void SelectionScan()
    {
        Field? found = null;
        foreach (var hit in _selectionHits.Sphere(Transform.Position, SelectionRadius, Layers.GetMask(_detectionLayer)))
        {
            if (!hit.IsAlive || hit.SceneObject.GetComponent<IDetectable>() is not FieldCell cell) continue;
            found = cell.ParentField ?? cell.GetComponentInParent<Field>();
            if (found != null) break;
        }
        if (found != null && found != CurrentField) CurrentField = found;
        var crop = found?.Crop;
        // Stepping straight from one crop's field onto another's also clears CurrentField, for one
        // frame: this scan stores the new crop in _foundCrop, and the next one finds it equal and
        // keeps the new field.
        if ((crop != null && _foundCrop != null && crop != _foundCrop) || (found == null && CurrentField != null)) CurrentField = null;
        _foundCrop = crop;
    }

    /// <summary>
    /// Returns true only while the harvest tool is in hand and a ripe cell lies within
    /// HarvestReach; it also starts and ends the harvest animation.
    /// </summary>
    private bool UpdateWorkState()
    {
        if (!IsWorking)
        {
            PutToolAway();
            return false;
        }
        if (FieldTool != Field.State.Harvest) return false;
        foreach (var hit in _harvestHits.Sphere(Transform.Position + Vector3.up, HarvestReach, Layers.GetMask(_detectionLayer)))
        {
            if (!hit.IsAlive || hit.SceneObject.GetComponent<IDetectable>() is not FieldCell { CurrentState: Field.State.Harvest }) continue;
            PlayAnimationForTask(Field.State.Harvest);
            isInHarvestAnimation = true;
            _lastHarvestTime = GameTime.Time;
            return true;
        }
        // The swing outlasts the last ripe cell by one second, so short gaps between cells do not
        // interrupt it. Clearing isInHarvestAnimation makes the fade-out start once rather than
        // every frame.
        if (isInHarvestAnimation && GameTime.Time - _lastHarvestTime > 1f)
        {
            _taskInt = NoTask;
            isInHarvestAnimation = false;
            if (!_TopAvatarTween.IsActive || _TopAvatarTween.IsPlaying)
            {
                _TopAvatarTween.Kill();
                _TopAvatarTween = BlendLayer(2, 0f, 0.2f).OnComplete(HideSlashCall);
            }
        }
        return false;
    }

    private void WorkToolVolume(bool ripeNear)
    {
        // The slowest contact decides: factors of 0.8 and 0.6 give 0.6, and the result never
        // exceeds 1. It is rewritten every frame, so a slowdown ends with the contact that caused
        // it.
        float factor = 1f;
        foreach (var hit in _toolVolume.Hits)
        {
            // The hits were collected before the animal contacts ran, and earlier contacts in this
            // loop may also have removed objects, so each one is checked again.
            if (!hit.IsAlive) continue;
            var detectable = hit.SceneObject.GetComponent<IDetectable>();
            if (detectable == null) continue;
            factor = MathF.Min(factor, WorkContact(detectable, ripeNear));
        }
        _speedMultiplier = factor;
    }
}
