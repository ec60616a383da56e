using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// One 6 × 6 square of the farm: locked or unlocked, with at most one content (field, tree, animal, barn...). A locked
/// parcel next to an unlocked one shows its sign; the farmer standing on it streams coins into its saved wallet until
/// the price is paid, and the parcel unlocks.
/// </summary>
public class Parcel : Behaviour, IDetectable
{
    public const float Size = 6f;
    /// <summary>The physics layer of the farmer's collider, the one the parcel looks for.</summary>
    public const int PlayerLayer = 14;
    public const string DecorationTag = "Decoration";
    public const string LeaderTag = "Leader";

    [Content]
    public int SectionIndex;
    [Content]
    public List<Parcel> ParcelDependencies = new();
    /// <summary>The parcels that list this one as a dependency; filled when the parcels are created.</summary>
    public List<Parcel> ParcelDepedents = new();
    [Content]
    public bool IsLocked = true;
    [Content]
    public bool IsBridge;
    /// <summary>A dock: no ground, a pier with its boat (<see cref="Dock"/>).</summary>
    [Content]
    public bool IsDock;
    public bool AddPointWhenUnlock = true;
    /// <summary>The land icon thrown at the end of the unlock.</summary>
    [Content(Required = true)]
    public ParcelDrop? ParcelDrop;
    /// <summary>The unlocked look (ground and content).</summary>
    [Content(Required = true)]
    public SceneObject? VisualRoot;
    /// <summary>The ground model, hidden on bridges and docks.</summary>
    [Content(Required = true)]
    public Transform? GroundRoot;
    /// <summary>Parent of the decorations; those tagged "Decoration" pop in on unlock.</summary>
    [Content(Required = true)]
    public Transform? AssetRooot;
    /// <summary>The locked sign floating over a locked parcel.</summary>
    [Content(Required = true)]
    public SceneObject? LockedSprite;
    /// <summary>The boundary shown while locked.</summary>
    [Content(Required = true)]
    public SceneObject? Bound;
    [Content(Required = true)]
    public TextMesh? AmountToUnlockText;
    [Content(Required = true)]
    public SpriteRenderer? Picto;
    [Content]
    public Sprite? CoinSprite;
    [Content]
    public Sprite? LandSprite;
    [Content]
    public HugeNumber UnlockPrice = 30;
    /// <summary>Unlocked parcels needed before payment is accepted; 0 or less: none.</summary>
    [Content]
    public int LandUnlockPrice;
    /// <summary>When positive, <see cref="LandUnlockPrice"/> is scaled by the parcel-cost multiplier at start.</summary>
    [Content]
    public int OverrideLandUnlockPrice = -1;
    public TextMesh? DebugText;
    // The content, one reference per kind (at most one is set); what the parcel does with it whatever it is goes
    // through Contents.
    [Content]
    public Field? Field;
    [Content]
    public AnimalController? Animal;
    [Content]
    public Tree? Tree;
    [Content]
    public Barn? Barn;
    [Content]
    public Merchand? Merchant;
    [Content]
    public SpecialPNJ? SpecialPNJ;
    [Content]
    public Dock? Dock;
    /// <summary>The parcel's square on the mini-map, shown once the parcel is unlocked.</summary>
    [Content]
    public MiniMapCell? MiniMapCell;
    /// <summary>
    /// Marks the fisherman's parcel: unlocking it opens fishing, and its mini-map cell shows him. He is reached as the
    /// parcel's <see cref="Merchant"/> (he buys the fish), so he is not one of the <see cref="Contents"/> on his own.
    /// </summary>
    [Content]
    public FishemanPNJ? Fisheman;
    public Transform[] TransformsToPop = [];
    public float BoxCastExtend = 0.1f;
    /// <summary>The parcel's name in the "UnlockPlayTime:" event; empty: no event.</summary>
    [Content]
    public string TrackingID = "";
    /// <summary>The mini-map's marker of the parcel while it can be bought.</summary>
    [Content]
    public SceneObject? MinimapPOI;
    public int pathfindingWeight;
    public int PathFindingDistance;

    private bool _visible;
    private int _lastFrameDonated = int.MinValue;
    private float _timeToIncreaseDonation = 2f;
    private float _timerToIncreaseDonation;
    private HugeNumber _amountToGive = 1;
    private bool _shouldShowParcel;
    private bool _inInteraction;
    private bool _crossingWatched;
    private ParcelWallet? _thisParcelWalletSave;
    private int _PathFindingId = -1;
    private readonly List<Parcel> _neighboringParcels = new();
    private WorldSection? _section;
    private Vector3 _signScale = Vector3.one;

    /// <summary>
    /// What the parcel holds, in the order it is unlocked and started (<see cref="IParcelContent"/>): tree, animal,
    /// merchant (the fisherman on his parcel), barn, field, special character, dock.
    /// </summary>
    public IEnumerable<IParcelContent> Contents
    {
        get
        {
            if (Tree != null) yield return Tree;
            if (Animal != null) yield return Animal;
            if (Merchant != null) yield return Merchant;
            if (Barn != null) yield return Barn;
            if (Field != null) yield return Field;
            if (SpecialPNJ != null) yield return SpecialPNJ;
            if (Dock != null) yield return Dock;
        }
    }

    /// <summary>The grid cell of the parcel's current position, made afresh on every read.</summary>
    public ParcelPosition Index => new(
        WorldController.GetIndexComponent(Transform.Position.x), WorldController.GetIndexComponent(Transform.Position.z));

    // The key of the wallet look-up made by the sign every frame: reused while the parcel stays in its cell, and never
    // handed out (the save keeps the positions it is given).
    private ParcelPosition? _lookupIndex;

    private ParcelPosition LookupIndex
    {
        get
        {
            var p = Transform.Position;
            int x = WorldController.GetIndexComponent(p.x), y = WorldController.GetIndexComponent(p.z);
            if (_lookupIndex == null || _lookupIndex.x != x || _lookupIndex.y != y) _lookupIndex = new ParcelPosition(x, y);
            return _lookupIndex;
        }
    }

    /// <summary>x + "_" + y of the index: analytics names and the mini-map's travel target.</summary>
    public string TrackingIndex
    {
        get
        {
            var index = Index;
            return index.x.ToString(CultureInfo.InvariantCulture) + "_" + index.y.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The parcel's id in its section's path finding; −1 while not part of it.</summary>
    public int PathFindingId { get => _PathFindingId; set => _PathFindingId = value; }

    public List<Parcel> ConnectedParcels => _neighboringParcels;

    public WorldSection? Section => _section;

    /// <summary>True from the start of an interactive unlock until its animation ends.</summary>
    public bool IsInUnlockAnim { get; private set; }

    /// <summary>Whether the visibility rule holds (last evaluated).</summary>
    public bool ShouldShowParcel => _shouldShowParcel;

    /// <summary>Whether the locked sign is shown.</summary>
    public bool IsSignVisible => _visible;

    /// <summary>The current payment step.</summary>
    public HugeNumber AmountToGive => _amountToGive;

    /// <summary>The coins paid so far: the saved wallet's amount, 0 without one. Writing a new amount creates the wallet.</summary>
    public HugeNumber WalletAmount
    {
        get
        {
            if (_thisParcelWalletSave != null) return _thisParcelWalletSave.Wallet;
            return GameController.GameSave?.GetWalletForParcel(LookupIndex, false)?.Wallet ?? new HugeNumber(0);
        }
        set
        {
            if (!value.IsFinite)
            {
                // It could never be saved, and every later save would fail on it.
                Log.Error($"Parcel {Index.x}_{Index.y}: a non-finite wallet amount was refused");
                return;
            }
            if (value == WalletAmount) return;
            var save = GameController.GameSave;
            if (save == null) return;
            _thisParcelWalletSave = save.GetWalletForParcel(Index, true);
            _thisParcelWalletSave!.Wallet = value;
            GameController.HoldingsChanged();
        }
    }

    private static int LandBalance => GameController.GameSave?.LandBalance ?? 0;

    private bool LandRequirementUnmet => LandUnlockPrice > 0 && LandBalance < LandUnlockPrice;

    protected override void Awake()
    {
        var index = Index;
        SceneObject.Name = "Parcel_" + index.x.ToString(CultureInfo.InvariantCulture) + "_" + index.y.ToString(CultureInfo.InvariantCulture);
        if (!IsLocked) InitPathFinding();
        if (LockedSprite != null)
        {
            _signScale = LockedSprite.Transform.LocalScale;
            LockedSprite.Transform.LocalScale = Vector3.zero;
        }
        MinimapPOI?.SetActive(false);
        Bound?.SetActive(true);
        if (DebugText != null)
        {
            DebugText.Text = TrackingIndex;
            DebugText.SceneObject.SetActive(WorldController.Instance?.DebugMode == true);
        }
        RefreshVisuals();
        GroundRoot?.SceneObject.SetActive(!IsBridge && !IsDock);
        foreach (var dependency in ParcelDependencies)
            if (dependency != null && !dependency.ParcelDepedents.Contains(this)) dependency.ParcelDepedents.Add(this);
    }

    /// <summary>Run once for every parcel at start-up, and 0.5 s after an interactive unlock.</summary>
    public void Init(bool fromInit)
    {
        if (OverrideLandUnlockPrice > 0)
            LandUnlockPrice = (int)MathF.Floor(LandUnlockPrice * (float)GameController.ParcelCostMultiplier);
        if (IsLocked)
        {
            _thisParcelWalletSave = GameController.GameSave?.GetWalletForParcel(Index, false);
            RefreshVisuals();
            RefreshUI(true);
            return;
        }
        MinimapPOI?.SetActive(false);
        foreach (var content in Contents) content.OnParcelInit(fromInit);
        InitStuffMovers();
        if (IsBridge && WorldController.Instance is { AnimalBoundsPrefab: not null } world)
            SceneObject.Instantiate(world.AnimalBoundsPrefab, Transform.Position, Quaternion.identity, world.Transform);
        if (IsBridge && !_crossingWatched && SceneObject.GetComponentInChildren<TriggerReceiver>(includeInactive: true) is { } crossing)
        {
            crossing.AddListener(OnCrossingExit);
            _crossingWatched = true;
        }
        foreach (var content in Contents) content.OnParcelInitLate(fromInit);
        if (fromInit)
            foreach (var item in TransformsToPop)
                if (item != null) PopTween(item, null, 2f);
    }

    /// <summary>
    /// Shown when one of the four neighbours is unlocked and every dependency is; evaluated at start-up and, after an
    /// unlock, for the unlocked parcel's neighbours and dependents.
    /// </summary>
    public void RefreshSouldShowParcel()
    {
        bool neighbourUnlocked = false;
        foreach (var neighbour in Neighbours())
            if (neighbour != null && !neighbour.IsLocked) neighbourUnlocked = true;
        bool dependenciesUnlocked = ParcelDependencies.All(p => p == null || !p.IsLocked);
        _shouldShowParcel = neighbourUnlocked && dependenciesUnlocked;
        if (_shouldShowParcel && IsLocked) MinimapPOI?.SetActive(true);
    }

    protected override void Update()
    {
        if (!IsLocked || LockedSprite == null) return;
        var sign = LockedSprite.Transform;
        // A mini-game has the screen to itself: the price signs step aside and pop back when it ends.
        bool inMiniGame = GameController.Instance?.IsInMiniGame == true;
        bool show = _shouldShowParcel && !inMiniGame;
        if (show && !_visible)
        {
            _visible = true;
            Tweens.Kill(sign);
            LockedSprite.SetActive(true);
            sign.LocalScale = _signScale * 0.3f;
            sign.TweenScale(_signScale, 0.3f).SetEase(Ease.OutBack).SetLink(LockedSprite);
            MinimapPOI?.SetActive(true);
        }
        if (!show && _visible)
        {
            _visible = false;
            Tweens.Kill(sign);
            if (inMiniGame) LockedSprite.SetActive(false);
            else
            {
                sign.TweenScale(_signScale * 0.3f, 0.3f).SetEase(Ease.InBack).SetLink(LockedSprite)
                    .OnComplete(() => LockedSprite.SetActive(false));
                MinimapPOI?.SetActive(false);
            }
        }
    }

    // The sign's text is written after every Update, so a payment made by the farmer's scan this frame (whichever of
    // the two updates first) shows with two decimals. The payment of this frame then ends with the frame; the next one
    // is consecutive only if it comes in the next frame.
    protected override void LateUpdate()
    {
        if (IsLocked && LockedSprite != null && _shouldShowParcel) RefreshUI(!_inInteraction);
        _inInteraction = false;
    }

    /// <summary>The remaining price (or the land count) on the sign.</summary>
    public void RefreshUI(bool round)
    {
        if (!IsLocked) return;
        if (LandRequirementUnmet)
        {
            int balance = LandBalance;
            var key = new SignKey(true, balance, LandUnlockPrice, false, 0, 0);
            if (!SignShows(key, LandSprite))
                SetSign(key, balance.ToString(CultureInfo.CurrentCulture) + "/" + LandUnlockPrice.ToString(CultureInfo.CurrentCulture), LandSprite);
            MinimapPOI?.SetActive(false);
            return;
        }
        var remaining = UnlockPrice - WalletAmount;
        var priceKey = new SignKey(false, 0, 0, round, BitConverter.DoubleToInt64Bits(remaining.mantis), remaining.exponent);
        if (!SignShows(priceKey, CoinSprite)) SetSign(priceKey, PriceToPay(remaining).ToString(round ? 1 : 2, true), CoinSprite);
        MinimapPOI?.SetActive(_visible);
    }

    /// <summary>
    /// What is still to pay, as the sign shows it: whole coins under a thousand are rounded up, so a fraction of a coin
    /// left (the pet bonus makes coins fractional) reads "1", never "0" beside the padlock.
    /// </summary>
    public static HugeNumber PriceToPay(HugeNumber remaining) =>
        remaining.exponent == 0 && remaining.mantis > 0 ? new HugeNumber(Math.Ceiling(remaining.mantis)) : remaining;

    /// <summary>
    /// What the sign's text was made from: the same inputs make the same text, so it is not formatted again. The
    /// mantissa is compared by its bits: -0 and 0 are written differently.
    /// </summary>
    private readonly record struct SignKey(bool Land, int Balance, int LandPrice, bool Round, long MantisBits, ulong Exponent);

    private SignKey? _signKey;
    private CultureInfo? _signCulture;
    private string? _signText;

    /// <summary>Whether the sign already shows what <paramref name="key"/> would make (and nothing else wrote it since).</summary>
    private bool SignShows(in SignKey key, Sprite? picture) =>
        _signKey is { } shown && shown.Equals(key) && ReferenceEquals(_signCulture, CultureInfo.CurrentCulture) && AmountToUnlockText != null && ReferenceEquals(AmountToUnlockText.Text, _signText)
        && (Picto == null || picture == null || Picto.Sprite == picture);

    private void SetSign(in SignKey key, string text, Sprite? picture)
    {
        SetSign(text, picture);
        _signKey = key;
        _signCulture = CultureInfo.CurrentCulture;
        _signText = AmountToUnlockText?.Text;
    }

    /// <summary>The text shown on the sign now.</summary>
    public string SignText => AmountToUnlockText?.Text ?? "";

    /// <summary>The picture shown on the sign now.</summary>
    public Sprite? SignPicture => Picto?.Sprite;

    private void SetSign(string text, Sprite? picture)
    {
        if (AmountToUnlockText != null) AmountToUnlockText.Text = text;
        if (Picto != null && picture != null) Picto.Sprite = picture;
    }

    // The colliders of the presence test, grown when full (then the query is made again, so none is missed).
    private SunnyParcels.Engine.Physics.Collider[] _nearBuffer = new SunnyParcels.Engine.Physics.Collider[8];

    /// <summary>Whether a collider tagged "Leader" on the farmer's layer overlaps the parcel's box (half size 3 + extend).</summary>
    public bool IsPlayerNear()
    {
        float half = BoxCastExtend + Size / 2f;
        var near = _nearBuffer;
        int count;
        while ((count = SunnyParcels.Engine.Physics.Physics.OverlapBoxNonAlloc(Transform.Position, new Vector3(half, half, half), near, Quaternion.identity, 1 << PlayerLayer)) == near.Length)
            near = _nearBuffer = new SunnyParcels.Engine.Physics.Collider[near.Length * 2];
        for (int i = 0; i < count; i++)
            if (near[i].CompareTag(LeaderTag)) return true;
        return false;
    }

    /// <summary>Called every frame while the farmer is within reach: streams coins into the wallet.</summary>
    public void Interact(SceneObject sender)
    {
        if (!IsLocked || !_visible || !IsPlayerNear()) return;
        Pay();
    }

    // One frame of payment, the farmer's presence already checked.
    private void Pay()
    {
        if (!IsLocked || LandRequirementUnmet) return;
        var controller = GameController.Instance;
        if (controller == null) return;
        _inInteraction = true;
        int frame = GameTime.FrameCount;
        float dt = GameTime.DeltaTime;
        if (frame - _lastFrameDonated != 1)
        {
            _timerToIncreaseDonation = _timeToIncreaseDonation;
            _amountToGive = 1;
        }
        else
        {
            _timerToIncreaseDonation -= dt;
            if (_timerToIncreaseDonation <= 0f)
            {
                _timerToIncreaseDonation = _timeToIncreaseDonation;
                _amountToGive *= 3.5;
            }
        }
        HugeNumber remaining = UnlockPrice - WalletAmount;
        // A quarter of the frame time: the price (or the balance) is paid in at most about 4 s.
        double share = dt > 0f ? (double)(1f / (4f / dt)) : 0d;
        HugeNumber byPrice = (UnlockPrice * share).Rounded;
        HugeNumber byBalance = (GameController.GameSave?.Balance ?? new HugeNumber(0)) * share;
        HugeNumber minimum = byBalance < byPrice ? byBalance : byPrice;
        if (_amountToGive < minimum) _amountToGive = minimum;
        HugeNumber give = _amountToGive <= remaining ? _amountToGive : remaining;
        HugeNumber paid = controller.SpendMoney(give);
        _thisParcelWalletSave = GameController.GameSave?.GetWalletForParcel(Index, false);
        WalletAmount = WalletAmount + paid;
        CheckUnlock(false);
        _lastFrameDonated = frame;
    }

    /// <summary>Unlocks the parcel once its wallet holds the price, removing the wallet.</summary>
    public void CheckUnlock(bool fromInit)
    {
        if (WalletAmount < UnlockPrice) return;
        // The wallet goes first, so the save written by the unlock no longer holds it.
        GameController.GameSave?.RemoveWalletForParcel(Index);
        _thisParcelWalletSave = null;
        Unlock(fromInit);
    }

    /// <summary>Unlocks the parcel: at start-up (<paramref name="fromInit"/>) without animation or events.</summary>
    public void Unlock(bool fromInit)
    {
        if (!IsLocked) return;
        IsLocked = false;
        if (Fisheman != null && GameController.GameSave is { } record) record.FishermanUnlock = true;
        if (!fromInit) SoundManager.PlayEffect(SoundEffect.Unlock);
        MiniMapCell?.SceneObject.SetActive(true);
        MinimapPOI?.SetActive(false);
        foreach (var content in Contents) content.OnParcelUnlock();
        if (fromInit)
        {
            LockedSprite?.SetActive(false);
            VisualRoot?.SetActive(true);
            Bound?.SetActive(false);
        }
        else PlayUnlock();
        InitPathFinding();
        foreach (var neighbour in Neighbours()) neighbour?.RefreshSouldShowParcel();
        foreach (var dependent in ParcelDepedents) dependent?.RefreshSouldShowParcel();
        var tuto = TutoManager.Instance;
        if (tuto != null && tuto.TutoTargetParcel == this && Barn == null) tuto.ChoseNextTarget();
    }

    private void PlayUnlock()
    {
        var lumbo = OstrelLumbo.HasInstance ? OstrelLumbo.Instance : null;
        float playTime = GameController.GameSave?.PlayTime ?? 0f;
        if (!string.IsNullOrEmpty(TrackingID)) lumbo?.TrackDesignEvent("UnlockPlayTime:" + TrackingID, playTime);
        if (IsBridge) lumbo?.TrackAttributionEvent("UnlockBridge" + TrackingIndex, null);
        IsInUnlockAnim = true;
        // The parcel is recorded and saved at once: quitting during the animation must not lose a paid parcel.
        GameController.Instance?.UnlockParcel(Index);
        if (LockedSprite != null)
        {
            var sign = LockedSprite.Transform;
            Tweens.Kill(sign);
            sign.TweenScale(_signScale * 0.3f, 0.2f).SetEase(Ease.InQuad).SetLink(LockedSprite).OnComplete(() => LockedSprite.SetActive(false));
        }
        string kind = UnlockKind();
        if (kind.Length > 0) lumbo?.TrackDesignEvent("Unlock:" + kind + ":" + TrackingIndex, playTime);
        PopDecorations();
        Tweens.DelayedCall(0.5f, () => Init(false), ignoreTimeScale: false).SetLink(SceneObject);
        GameController.Instance?.TriggerHaptics(HapticKind.MediumImpact);
        if (VisualRoot == null)
        {
            EndUnlockAnimation();
            return;
        }
        var root = VisualRoot.Transform;
        root.LocalScale = new Vector3(0.4f, 1f, 0.4f);
        root.TweenScale(Vector3.one, 0.4f).SetEase(Ease.OutBack, 2f).SetDelay(0.25f).SetLink(SceneObject)
            .OnStart(() =>
            {
                VisualRoot.SetActive(true);
                Bound?.SetActive(false);
            })
            .OnComplete(EndUnlockAnimation);
    }

    private void EndUnlockAnimation()
    {
        LockedSprite?.SetActive(false);
        Bound?.SetActive(false);
        VisualRoot?.SetActive(true);
        IsInUnlockAnim = false;
        if (AddPointWhenUnlock) Tweens.DelayedCall(0.5f, SpawnParcelIcon, ignoreTimeScale: false).SetLink(SceneObject);
        ShowLevelTexts();
    }

    /// <summary>
    /// "New!" or "LevelUp!" over the parcel for the crop it produces: after a second for a field or a tree (their
    /// content starts first), at once otherwise; a bridge also raises the small fish.
    /// </summary>
    private void ShowLevelTexts()
    {
        var above = Transform.Position + new Vector3(0f, 2f, 0f);
        var crop = GetCrop();
        if (crop != null)
        {
            if (Field != null || Tree != null)
                Tweens.DelayedCall(1f, () => UIController.Instance?.SpawnProduceLevelText(crop, above), ignoreTimeScale: false).SetLink(SceneObject);
            else UIController.Instance?.SpawnProduceLevelText(crop, above);
        }
        if (!IsBridge) return;
        var smallFish = GameController.GetCropDataByName("SmallFish");
        if (smallFish != null) UIController.Instance?.SpawnProduceLevelText(smallFish, above);
    }

    private string UnlockKind()
    {
        if (Barn != null) return "Barn";
        if (IsBridge) return "Bridge";
        if (IsDock) return "Boat";
        if (Merchant != null) return "Merchant";
        if (Animal != null && Animal.Loot != null) return Animal.Loot.TrackingName ?? "";
        if (Tree != null && Tree.Data != null) return Tree.Data.TrackingName ?? "";
        if (Field != null && Field.Crop != null) return Field.Crop.TrackingName ?? "";
        return "";
    }

    /// <summary>The farmer stepped off the bridge: a good moment for the advertisement events.</summary>
    public void OnCrossingExit(Collider other)
    {
        if (other.CompareTag(LeaderTag)) GameController.Instance?.CheckAdEvents();
    }

    // Decorations that bend when walked through get their bending roots once.
    private void InitStuffMovers()
    {
        if (AssetRooot == null) return;
        foreach (var stuff in AssetRooot.SceneObject.GetComponentsInChildren<StuffMover>(includeInactive: true))
            if (!stuff.IsWrapped) stuff.Init();
    }

    private void PopDecorations()
    {
        if (AssetRooot == null) return;
        float delay = 0.35f;
        foreach (var child in AssetRooot.Children.ToList())
        {
            if (!child.CompareTag(DecorationTag)) continue;
            child.SceneObject.SetActive(false);
            var item = child;
            Tweens.DelayedCall(delay, () => PopTween(item, null, 1f), ignoreTimeScale: false).SetLink(item.SceneObject);
            delay += 0.05f;
        }
    }

    /// <summary>Throws the land icon that adds one to the parcel counter when it is collected.</summary>
    public void SpawnParcelIcon()
    {
        if (ParcelDrop == null) return;
        var icon = SceneObject.Instantiate(ParcelDrop, Transform.Position, Quaternion.identity);
        var scale = icon.Transform.LocalScale;
        icon.Transform.LocalScale = scale * 0.2f;
        icon.Transform.TweenScale(scale, 0.2f).SetEase(Ease.OutBack).SetLink(icon.SceneObject);
        PickupThrow.Throw(icon.Transform, Transform.Position, 1f, 2f, 0f, () => icon.Collect(0, 0.2f));
    }

    /// <summary>The pop-in of props: a jump of <paramref name="jumpyness"/> units and an elastic scale back to size.</summary>
    public static void PopTween(Transform asset, Action? onComplete, float jumpyness)
    {
        Vector3 scale = asset.LocalScale;
        float y = asset.LocalPosition.y;
        asset.LocalScale = scale * 0.2f;
        asset.SceneObject.SetActive(true);
        var link = asset.SceneObject;
        Tweens.Sequence()
            .Append(asset.TweenLocalMoveY(y + jumpyness, 0.3f).SetEase(Ease.OutQuad))
            .Insert(0.3f, asset.TweenLocalMoveY(y, 0.4f).SetEase(Ease.OutBounce))
            .SetLink(link);
        Tweens.Sequence()
            .Append(asset.TweenScale(new Vector3(1.2f * scale.x, 0.5f * scale.y, 1.2f * scale.z), 0.1f).SetEase(Ease.OutQuad))
            .Insert(0.1f, asset.TweenScale(scale, 2f).SetEase(Ease.OutElastic, 1.55f))
            .SetLink(link)
            .OnComplete(() =>
            {
                // The elastic curve with a large amplitude stops a hair off its end value.
                asset.LocalScale = scale;
                onComplete?.Invoke();
            });
    }

    /// <summary>The crop of the content: the animal's loot, else the tree's, else the field's.</summary>
    public CropData? GetCrop()
    {
        if (Animal != null) return Animal.Loot;
        if (Tree != null) return Tree.Data;
        return Field != null ? Field.Crop : null;
    }

    /// <summary>The content's unlock order; only fields carry one so far.</summary>
    public int GetUnlockOrder() => Animal == null && Tree == null && Field != null ? Field.UnlockOrder : -1;

    /// <summary>Coins per minute of the parcel's production at the given crop levels (the world's when none).</summary>
    public HugeNumber GetAverageGainPerMinute(Dictionary<CropData, int>? cropLevels)
    {
        double unitsPerMinute = 0;
        CropData? crop = Field != null ? Field.Crop : null;
        if (Tree != null)
        {
            crop = Tree.Data;
            unitsPerMinute = Tree.Data != null && Tree.Data.DropGenericTime > 0 ? Tree.Fruits.Length / (Tree.Data.DropGenericTime / 60.0) : 0;
        }
        else if (Field != null) unitsPerMinute = 20;
        if (Animal != null && Animal.Loot != null)
        {
            crop = Animal.Loot;
            unitsPerMinute = Animal.Loot.DropGenericTime > 0 ? Animal.Loot.DropAmount.GetAverage() / (Animal.Loot.DropGenericTime / 60.0) : 0;
        }
        if (crop == null) return new HugeNumber(0);
        return new HugeNumber(unitsPerMinute) * GameController.GetCropPrice(crop, cropLevels);
    }

    /// <summary>
    /// The way to another parcel over the section's unlocked parcels, start excluded and target included; none when the
    /// two lie in different sections (or either is not part of the path finding yet).
    /// </summary>
    public List<Parcel>? FindPathTo(Parcel to)
    {
        if (_section == null || to._section != _section) return null;
        return _section.FindPathTo(this, to);
    }

    /// <summary><see cref="FindPathTo(Parcel)"/> into a list the caller keeps (cleared first); false for none.</summary>
    public bool FindPathTo(Parcel to, List<Parcel> path)
    {
        path.Clear();
        return _section != null && to._section == _section && _section.FindPathTo(this, to, path);
    }

    /// <summary>Joins the section's path-finding graph once and links the unlocked neighbours of the same section.</summary>
    public void InitPathFinding()
    {
        if (_PathFindingId >= 0) return;
        var world = WorldController.Instance;
        if (world == null || world.Sections.Length == 0) return;
        _section = world.GetSectionForX(Transform.Position.x);
        if (_section == null) return;
        _PathFindingId = _section.AddToPathFinding(this);
        // Barns are entered from the south only.
        if (Barn == null)
        {
            TryLink(world, 1, 0, false);
            TryLink(world, -1, 0, false);
            TryLink(world, 0, 1, true);
        }
        TryLink(world, 0, -1, false);
    }

    private void TryLink(WorldController world, int dx, int dy, bool allowBarn)
    {
        var p = Transform.Position;
        var other = world.GetParcelAtPosition(p.x + Size * dx, p.z + Size * dy);
        if (other == null || other == this || other.IsLocked) return;
        if (world.GetSectionForX(other.Transform.Position.x) != _section) return;
        if (!allowBarn && other.Barn != null) return;
        if (!_neighboringParcels.Contains(other)) _neighboringParcels.Add(other);
        if (!other._neighboringParcels.Contains(this)) other._neighboringParcels.Add(this);
    }

    private IEnumerable<Parcel?> Neighbours()
    {
        var world = WorldController.Instance;
        if (world == null) yield break;
        var p = Transform.Position;
        yield return world.GetParcelAtPosition(p.x, p.z + Size);
        yield return world.GetParcelAtPosition(p.x + Size, p.z);
        yield return world.GetParcelAtPosition(p.x, p.z - Size);
        yield return world.GetParcelAtPosition(p.x - Size, p.z);
    }

    private void RefreshVisuals()
    {
        if (!IsInUnlockAnim) VisualRoot?.SetActive(!IsLocked);
        LockedSprite?.SetActive(IsLocked);
        Bound?.SetActive(IsLocked);
    }
}
