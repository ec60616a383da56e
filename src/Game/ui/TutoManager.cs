using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The tutorial: an ordered list of parcels to unlock. The current step is the first of them still locked; each frame
/// the arrow is pointed at what earns the coins for it (the tutorial tree, the best field, the merchant, the parcel
/// itself, or the barn whose first worker it asks for). It also shows the hint hands: the gesture hand (at start-up
/// and in the mini-games) and the UI hand that taps a HUD button. When no step is left it ends once, for good.
/// </summary>
public class TutoManager : Behaviour
{
    /// <summary>Seconds of idle play in a mini-game before its hint hand shows.</summary>
    public const float MiniGameTutoCooldown = 5f;
    public const float TutoTreeFillRatio = 0.9f;
    public const float ResourceTreeFillRatio = 0.5f;
    public const float EmptiedTreeRatio = 0.1f;
    /// <summary>The first worker's price when the tutorial barn has no worker of the tutorial crop to read it from.</summary>
    public const int FallbackWorkerPrice = 14;
    public const string UIHandState = "Tap";

    private static TutoManager? _instance;

    /// <summary>The steps, in order.</summary>
    [Content]
    public List<Parcel> TutoParcels = new();
    /// <summary>Parcels whose trees and fields may earn the coins, in order of preference for trees.</summary>
    [Content]
    public List<Parcel> ResourceParcels = new();
    [Content]
    public Tree? TutoTree;
    [Content]
    public Barn? TutoBarn;
    [Content]
    public Parcel? MerchantParcel;
    /// <summary>The crop of the worker the tutorial asks to hire.</summary>
    [Content]
    public CropData? CornData;
    [Content]
    public TutoArrow? TutoArrow;
    /// <summary>The hands; taken from the HUD's <see cref="TutoHands"/> when the scene does not set them.</summary>
    public SceneObject? TutoHandRoot;
    public SceneObject? Hand;
    public SceneObject? TapFeedback;

    /// <summary>The current step; none while the tutorial is not running.</summary>
    public Parcel? TutoTargetParcel;
    /// <summary>The arrow points at a tree to shake (the tool box then puts the UI hand on the shake button).</summary>
    public bool TargetTree;
    /// <summary>The arrow points at a field to work (the tool box then puts the UI hand on the tool button).</summary>
    public bool TargetField;

    private Animator? _animator;
    private TutoHands? _hands;
    private bool _targetTreeOrBarn;
    private Field? _lastField;
    private Tree? _lastTree;
    private TweenHandle _delayTween;
    private bool _noResourceLogged;
    private Field? _celllessLogged;
    /// <summary>The UI hand is on a tool button: for a tree (true) or a field (false).</summary>
    private bool? _handOnTool;

    public static TutoManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsInTutorial => TutoTargetParcel != null;

    /// <summary>The arrow points at a tree or a barn (it bobs 3 units higher).</summary>
    public bool TargetTreeOrBarn => _targetTreeOrBarn;

    /// <summary>The hint hand's gesture; None while hidden.</summary>
    public TutoState CurrentTutoState { get; private set; } = TutoState.None;

    public Field? LastField => _lastField;
    public Tree? LastTree => _lastTree;

    /// <summary>The UI hand is on screen.</summary>
    public bool IsUIHandShown => Hand != null && Hand.ActiveSelf && _animator?.IsInState(UIHandState) == true;

    /// <summary>The HUD element the UI hand points at (or was asked to); none while it is hidden and nothing is pending.</summary>
    public RectTransform? UIHandTarget { get; private set; }

    /// <summary>A show of the UI hand is waiting for its delay.</summary>
    public bool UIHandPending => _delayTween.IsActive;

    public Animator? HandAnimator => _animator;

    protected override void Awake()
    {
        _instance = this;
        FindHands();
        HideTutoHand();
    }

    protected override void Start() => HideUIHand();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        _delayTween.Kill();
    }

    private void FindHands()
    {
        _hands ??= SceneObject.FindObjectOfType<TutoHands>(includeInactive: true);
        if (_hands != null)
        {
            TutoHandRoot ??= _hands.TutoHandRoot;
            Hand ??= _hands.Hand;
            TapFeedback ??= _hands.TapFeedback;
            _animator ??= _hands.GetComponent<Animator>();
        }
        _animator ??= GetComponent<Animator>();
    }

    /// <summary>Chooses the first step; the game controller calls it during its initialisation.</summary>
    public void Init() => ChoseNextTarget();

    /// <summary>
    /// The current step: the first step parcel still locked (the tutorial barn's parcel, until its first worker is
    /// hired). With every step done the tutorial has no step; the first time that happens it has ended (the UI is told
    /// once, and the save says so).
    /// </summary>
    public void ChoseNextTarget()
    {
        var save = GameController.GameSave;
        TutoTargetParcel = null;
        int stop = -1;
        for (int i = 0; i < TutoParcels.Count; i++)
        {
            var parcel = TutoParcels[i];
            if (parcel == null || !parcel.IsAlive)
            {
                stop = i;
                Log.Warning($"[Tuto] Step {i} has no parcel: no step is pointed at");
                break;
            }
            if (parcel.IsLocked || AwaitsFirstHire(parcel, save))
            {
                stop = i;
                TutoTargetParcel = parcel;
                break;
            }
        }
        if (stop >= 0)
        {
            if (save != null) save.LastTutoStep = stop;
        }
        else if (save != null && !save.TutoFinished)
        {
            UIController.Instance?.OnTutoEnded();
            save.TutoFinished = true;
        }
        var controller = GameController.Instance;
        if (save != null && !save.TutoFinished && controller != null && !controller.ShowButtonInTuto)
            UIController.Instance?.BikeButton?.SceneObject.SetActive(TutoTargetParcel == null);
        Log.Info("[Tuto] Next target is: " + (TutoTargetParcel != null ? TutoTargetParcel.Name : "none"));
    }

    /// <summary>
    /// The tutorial barn's step is done with the first worker's hire, not with its parcel's unlock: a restart between
    /// the two keeps the hire step instead of ending the tutorial without it.
    /// </summary>
    private bool AwaitsFirstHire(Parcel parcel, FarmSave? save)
    {
        if (TutoBarn == null || !TutoBarn.IsAlive || !ReferenceEquals(ParcelOf(TutoBarn), parcel)) return false;
        if (save?.UnlockedWorker == true) return false;
        return CornData == null || !TutoBarn.IsWorkerOfCropTypeUnlocked(CornData);
    }

    protected override void Update()
    {
        if (TutoTargetParcel != null && TutoTargetParcel.IsAlive) RefreshTarget();
        else
        {
            TargetField = TargetTree = _targetTreeOrBarn = false;
            TutoArrow?.SetTarget(null, 0f, 0f, 0f);
        }
        // The hand on a tool button belongs to the step that pointed at that field or tree: once the arrow has moved
        // on (to the merchant after the harvest, say), the hand goes with it.
        if (_handOnTool is { } tree && (tree ? !TargetTree : !TargetField)) HideUIHand();
    }

    /// <summary>What the arrow points at for the current step, chosen again every frame.</summary>
    public void RefreshTarget()
    {
        TargetField = false;
        _targetTreeOrBarn = false;
        TargetTree = false;
        var step = TutoTargetParcel;
        var controller = GameController.Instance;
        if (step == null || controller == null) return;
        var coins = controller.CurrencyAmount;

        var treeParcel = ParcelOf(TutoTree);
        if (TutoTree != null && treeParcel is { IsLocked: false } && TutoTree.Fillratio > TutoTreeFillRatio)
        {
            PointAtTree(TutoTree, treeParcel);
            return;
        }
        var barnParcel = ParcelOf(TutoBarn);
        bool workerHired = TutoBarn != null && CornData != null && TutoBarn.IsWorkerOfCropTypeUnlocked(CornData);
        if (TutoBarn == null || barnParcel == null || barnParcel.IsLocked || workerHired)
        {
            if (coins >= step.UnlockPrice)
            {
                Point(step.Transform);
                if (step.Barn != null) _targetTreeOrBarn = true;
            }
            else if (InventoryIsEmpty(controller)) SetBestResourceParcel();
            else SendToMerchantWhenDone();
            return;
        }
        if (coins >= FirstWorkerPrice())
        {
            _targetTreeOrBarn = true;
            Point(barnParcel.Transform);
        }
        // Crops in hand and the resource worked out: they are sold first, as in the steps before the barn, so that
        // following the arrow always leads to the coins for the worker.
        else if (!InventoryIsEmpty(controller) && ResourceWorkedOut()) Point(MerchantParcel?.Transform);
        else SetBestResourceParcel();
    }

    /// <summary>The hire price of the tutorial barn's worker of the tutorial crop (at its current level).</summary>
    public HugeNumber FirstWorkerPrice()
    {
        var barn = TutoBarn;
        if (barn != null && CornData != null)
            for (int i = 0; i < barn.Workers.Count && i < Barn.NB_WORKERS; i++)
            {
                var worker = barn.Workers[i];
                if (worker == null || !ReferenceEquals(worker.Crop, CornData)) continue;
                int level = barn.Save?.WorkersUpgradesIndexes[i] ?? -1;
                return barn.GetWorkerPriceAtLevel(i, level);
            }
        return new HugeNumber(FallbackWorkerPrice);
    }

    private bool ResourceWorkedOut() =>
        (_lastField != null && _lastField.IsAlive && _lastField.FieldState == Field.State.Seed)
        || (_lastTree != null && _lastTree.IsAlive && _lastTree.FruitsRatio < EmptiedTreeRatio);

    // Crops are held: once the resource is worked out the crops go to the merchant; until then the arrow stays.
    private void SendToMerchantWhenDone()
    {
        if (_lastField != null && _lastField.IsAlive && _lastField.FieldState == Field.State.Seed) Point(MerchantParcel?.Transform);
        if (_lastTree != null && _lastTree.IsAlive && _lastTree.FruitsRatio < EmptiedTreeRatio) Point(MerchantParcel?.Transform);
    }

    /// <summary>The tree of the first resource parcel over half full, else the field of the most valuable crop.</summary>
    public void SetBestResourceParcel()
    {
        foreach (var parcel in ResourceParcels)
        {
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked || parcel.Tree == null) continue;
            if (parcel.Tree.Fillratio > ResourceTreeFillRatio)
            {
                PointAtTree(parcel.Tree, parcel);
                _noResourceLogged = false;
                return;
            }
        }
        Parcel? best = null;
        foreach (var parcel in ResourceParcels)
        {
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked || parcel.Field?.Crop == null) continue;
            if (best == null || parcel.Field.Crop.DropValue > best.Field!.Crop!.DropValue) best = parcel;
        }
        if (best == null)
        {
            if (!_noResourceLogged) Log.Warning("[Tuto] No resource parcel to earn coins from: the arrow keeps its target");
            _noResourceLogged = true;
            return;
        }
        _noResourceLogged = false;
        var field = best.Field!;
        if (field.FieldCells.Count == 0)
        {
            // A field joined into its neighbour's: the cells to work are its master's.
            var master = field.FindMasterFields().FirstOrDefault();
            if (_celllessLogged != field)
                Log.Warning($"[Tuto] Field \"{field.Name}\" owns no cells: the arrow points at "
                            + (master != null ? $"its master \"{master.Name}\"" : "its parcel"));
            _celllessLogged = field;
            if (master != null) field = master;
        }
        var sign = field.FieldCells.Count > 0 ? field.GetSignPosition() : Vector3.zero;
        Point(best.Transform, sign);
        _lastField = field;
        _lastTree = null;
        TargetField = true;
    }

    private void PointAtTree(Tree tree, Parcel parcel)
    {
        _targetTreeOrBarn = true;
        TargetTree = true;
        _lastTree = tree;
        _lastField = null;
        Point(parcel.Transform);
    }

    private void Point(Transform? target, Vector3 overridePosition = default) =>
        TutoArrow?.SetTarget(target, overridePosition.x, overridePosition.y, overridePosition.z);

    private static Parcel? ParcelOf(Component? content) =>
        content == null || !content.IsAlive ? null : content.SceneObject.GetComponentInParent<Parcel>(includeInactive: true);

    private static bool InventoryIsEmpty(GameController controller)
    {
        foreach (var amount in controller.Inventory.Values)
            if (amount > 0) return false;
        return true;
    }

    // ---- the hands ----

    /// <summary>Shows the gesture hand playing the animation named after <paramref name="state"/>.</summary>
    public void ShowTutoHand(TutoState state)
    {
        FindHands();
        CurrentTutoState = state;
        TutoHandRoot?.SetActive(true);
        if (IsGesture(state))
        {
            // The gesture hand keeps its own clock: a UI hand tapping a button meanwhile neither stops nor hides it.
            _hands?.RestartGesture();
            return;
        }
        if (_animator != null)
        {
            _animator.Enabled = true;
            _animator.Play(state.ToString(), 0, 0f);
        }
        if (state == TutoState.TapTap)
        {
            // The double tap plays over its ring, on no button.
            UIHandTarget = null;
            Hand?.SetActive(true);
            TapFeedback?.SetActive(true);
        }
    }

    public void HideTutoHand()
    {
        if (CurrentTutoState == TutoState.TapTap)
        {
            Hand?.SetActive(false);
            TapFeedback?.SetActive(false);
            if (_animator != null) _animator.Enabled = false;
        }
        CurrentTutoState = TutoState.None;
        TutoHandRoot?.SetActive(false);
    }

    public void SetState(TutoState state) => CurrentTutoState = state;

    /// <summary>
    /// Puts the UI hand on a screen point (pixels, y up) after <paramref name="delay"/> seconds of real time, or at once
    /// for a delay of exactly 0. A show still pending is dropped.
    /// </summary>
    public void ShowUIHand(Vector2 position, float delay = 0f) => ShowUIHand(() => position, null, delay);

    /// <summary>
    /// Puts the UI hand on a HUD element, like <see cref="ShowUIHand(Vector2, float)"/>: the fingertip on its lower
    /// right, where the hand leaves the element's caption and price in view; read when the hand shows.
    /// </summary>
    public void ShowUIHand(RectTransform? target, float delay = 0f)
    {
        if (target == null) return;
        ShowUIHand(() => TapPoint(target), target, delay);
    }

    /// <summary>
    /// Puts the UI hand on the tool box's button for the tree (or field) the arrow points at; it stays only while the
    /// arrow does.
    /// </summary>
    public void ShowUIHandOnTool(RectTransform? button, bool tree, float delay)
    {
        if (button == null || (tree ? !TargetTree : !TargetField)) return;
        ShowUIHand(button, delay);
        _handOnTool = tree;
    }

    private void ShowUIHand(Func<Vector2> position, RectTransform? target, float delay)
    {
        _handOnTool = null;
        if (_delayTween.IsActive) _delayTween.Kill();
        _delayTween = null;
        UIHandTarget = target;
        if (delay == 0f) ShowUIHandNow(position());
        else _delayTween = Tweens.DelayedCall(delay, () => ShowUIHandNow(position()), ignoreTimeScale: true).SetLink(SceneObject);
    }

    private void ShowUIHandNow(Vector2 screenPoint)
    {
        FindHands();
        _delayTween = null;
        if (_animator != null)
        {
            _animator.Play(UIHandState, 0, 0f);
            _animator.Enabled = true;
        }
        if (Hand == null) return;
        _hands?.PlaceHand(screenPoint);
        Hand.SetActive(true);
    }

    public void HideUIHand()
    {
        if (_animator != null) _animator.Enabled = false;
        Hand?.SetActive(false);
        if (_delayTween.IsActive) _delayTween.Kill();
        _delayTween = null;
        UIHandTarget = null;
        _handOnTool = null;
    }

    /// <summary>The states of the gesture hand (the others tap with <see cref="Hand"/>).</summary>
    public static bool IsGesture(TutoState state) => state is TutoState.Infinity or TutoState.Horizontal or TutoState.Vertical;

    public static Vector2 TapPoint(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.x + r.width * 0.68f, r.y + r.height * 0.3f);
    }
}
