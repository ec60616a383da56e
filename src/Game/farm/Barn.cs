using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// A section's barn: up to three workers fill a stock per worker crop, each up to the capacity of the barn's level.
/// The farmer walking up takes the whole stock (it flies out as pickups and is credited with the Dog's bonus); an
/// empty barn opens the worker pop-up instead, where workers are hired and upgraded and the capacity raised.
/// </summary>
public class Barn : Behaviour, IDetectable, IParcelContent
{
    public const int NB_WORKERS = 3;
    public const float TIME_TO_CLOSE_POPUP = 0.5f;

    /// <summary>Seconds between a transfer's start and its credit.</summary>
    public const float TransferCreditDelay = 1.5f;

    /// <summary>The farmer's reach for the floating panel: 10 units, squared.</summary>
    public const float HudDistanceSquared = 100f;

    /// <summary>Where workers unload: the last waypoint of their way to the barn.</summary>
    [Content]
    public Transform? DockingSpot;
    /// <summary>The bags of goods, shown in proportion to fullness, in order.</summary>
    [Content]
    public List<SceneObject> Bags = new();
    [Content]
    public MeshRenderer? RootMesh;
    [Content]
    public Mesh? NormalBarn;
    [Content]
    public Mesh? BigBarn;
    [Content]
    public ParticleSystem? BarnFX;
    /// <summary>The camera while the barn pop-up is open.</summary>
    [Content]
    public CameraRig.CameraPreset BarnPreset;
    public Parcel? Parcel;
    private readonly Dictionary<CropData, int> _purseDico = new();
    // The dictionary keeps insertion order only while nothing is removed; the order is kept here to be sure.
    private readonly List<CropData> _stockOrder = new();
    private int _barnLevel;
    private bool _empty = true;
    /// <summary>Where the floating panel is anchored.</summary>
    [Content]
    public Transform? UIPoint;
    [Content]
    public List<HugeNumber> BarnPrices = new();
    [Content]
    public List<HugeNumber> Worker1Prices = new();
    [Content]
    public List<HugeNumber> Worker2Prices = new();
    [Content]
    public List<HugeNumber> Worker3Prices = new();
    private PopupWorker? _popup;
    public BarnSave? Save;
    public BarnHUD? BarnHUD;
    private bool _initialized;
    private int _nbVisibleBags;
    private float _closeTimer;
    private bool _popupOpenedForThisBarn;
    private bool _transferingToPlayer;
    /// <summary>Set by the pop-up's cross: the player dismissed it during this visit.</summary>
    public bool PopupHasBeenClosedByCross;
    private bool _consecutiveInteraction;
    private int _lastFrameInteracted = -1;
    private bool _triggeredTransferHaptic;
    private TweenHandle _bagsTween;

    /// <summary>The three worker slots; slot i is worker i of the save and of the pop-up.</summary>
    [Content(Required = true)]
    public List<WorkerController> Workers = new();

    /// <summary>The stock, one entry per distinct worker crop in order of first appearance.</summary>
    public IReadOnlyDictionary<CropData, int> PurseDico => _purseDico;

    /// <summary>The stock's crops in map order.</summary>
    public IReadOnlyList<CropData> StockCrops => _stockOrder;

    public bool IsInitialized => _initialized;
    public bool IsEmpty => _empty;
    public bool IsTransferingToPlayer => _transferingToPlayer;
    public int BarnLevel => _barnLevel;
    public int VisibleBags => _nbVisibleBags;

    /// <summary>The most units of one crop the barn holds.</summary>
    public int Capacity => FloorToInt(ParrotMultiplier * GetCapacityAtLevel(_barnLevel));

    public PopupWorker? Popup => _popup != null && _popup.IsAlive ? _popup : _popup = UIController.Instance?.PopupWorker as PopupWorker;

    private static GameController? Controller => GameController.Instance;
    private static float ParrotMultiplier => Controller?.ParrotMultiplier ?? 1.5f;

    // ---- level curves ----

    /// <summary>Capacity before the Parrot's multiplier: from the smallest to the largest over the upgrade levels.</summary>
    public static int GetCapacityAtLevel(int level)
    {
        var c = Controller;
        int min = c?.BarnMinCapacity ?? 100, max = c?.BarnMaxCapacity ?? 10000, levels = c?.BarnNbUpgrades ?? 100;
        return FloorToInt(Lerp(min, max, Ratio(level, levels)));
    }

    /// <summary>A worker's walking speed at a level; the slot does not matter.</summary>
    public static float GetWorkerSpeedCapacityAtLevel(int level, int workerIndex = 0)
    {
        var c = Controller;
        float min = c?.WorkerSpeedMin ?? 1f, max = c?.WorkerSpeedMax ?? 1.5f;
        return Lerp(min, max, Ratio(level, c?.WorkersNbUpgrades ?? 20));
    }

    /// <summary>level / levels for the curves; a tuning of no levels at all puts every level at the curve's end.</summary>
    internal static float Ratio(int level, int levels) => levels <= 0 ? 1f : (float)level / levels;

    internal static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static int FloorToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        double floor = Math.Floor(value);
        return floor >= int.MaxValue ? int.MaxValue : floor <= int.MinValue ? int.MinValue : (int)floor;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        Parcel ??= SceneObject.GetComponentInParent<Parcel>(includeInactive: true);
        foreach (var worker in Workers) worker?.SceneObject.SetActive(false);
        foreach (var bag in Bags) bag?.SetActive(false);
    }

    protected override void OnDisable() => BarnHUD?.SceneObject.SetActive(false);

    /// <summary>Hidden from its parcel's unlock until the parcel starts it.</summary>
    public void OnParcelUnlock() => SceneObject.SetActive(false);

    public void OnParcelInit(bool fromInit) => SceneObject.SetActive(true);

    /// <summary>The barn itself starts once its parcel has started everything else.</summary>
    public void OnParcelInitLate(bool fromInit) => Init(fromInit);

    public MiniMapCell.Kind MapKind => MiniMapCell.Kind.Barn;

    /// <summary>Starts the barn once: its panel, its saved record, its workers and its stock.</summary>
    public void Init(bool fromInit)
    {
        if (_initialized) return;
        SceneObject.SetActive(true);
        if (!fromInit) Parcel.PopTween(Transform, null, 1f);
        BarnHUD = UIController.Instance?.SpawnHUDForBarn(this);
        UpdateBarnHUD();
        Save = GameController.GameSave?.GetBarnSave(SceneObject.Name, true) ?? new BarnSave(SceneObject.Name);
        InitWorkers();
        foreach (var worker in Workers)
        {
            var crop = worker?.Crop;
            if (crop == null || _purseDico.ContainsKey(crop)) continue;
            _purseDico.Add(crop, 0);
            _stockOrder.Add(crop);
        }
        RefreshUpgrades();
        RefreshStocks();
        BarnHUD?.Refresh();
        SetBigBarn(true);
        _initialized = true;
    }

    private void InitWorkers()
    {
        if (Save == null) return;
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
            if (Workers[i] != null) Workers[i].Level = Save.WorkersUpgradesIndexes[i];
    }

    private void RefreshStocks()
    {
        if (Save == null) return;
        for (int i = 0; i < _stockOrder.Count && i < Save.Crops.Length; i++)
        {
            if (Save.Crops[i] <= 0) continue;
            _purseDico[_stockOrder[i]] = Save.Crops[i];
            _empty = false;
        }
    }

    private void PutStocksInSave()
    {
        if (Save == null) return;
        for (int i = 0; i < _stockOrder.Count && i < Save.Crops.Length; i++)
            Save.Crops[i] = _purseDico[_stockOrder[i]];
        GameController.HoldingsChanged();
    }

    /// <summary>Applies the saved levels: hired workers start and take their speed; the capacity level follows.</summary>
    public void RefreshUpgrades()
    {
        if (Save == null) return;
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
        {
            var worker = Workers[i];
            if (worker == null) continue;
            int level = Save.WorkersUpgradesIndexes[i];
            if (level >= 0)
            {
                worker.SceneObject.SetActive(true);
                worker.Init(this);
                worker.BaseSpeed = GetWorkerSpeedCapacityAtLevel(level, i);
            }
            worker.SceneObject.SetActive(level >= 0);
        }
        _barnLevel = Save.BarnUpgrade;
        BarnHUD?.Refresh();
    }

    protected override void Update()
    {
        if (!_initialized) return;
        if (_popupOpenedForThisBarn)
        {
            _closeTimer -= GameTime.DeltaTime;
            if (_closeTimer <= 0f) ClosePopup();
        }
        UpdateBarnHUD();
    }

    // ---- stock ----

    public int GetStock(CropData crop) => _purseDico.GetValueOrDefault(crop);

    /// <summary>Whether a hired worker (saved level other than −1) works that crop.</summary>
    public bool IsWorkerOfCropTypeUnlocked(CropData crop)
    {
        if (Save == null) return false;
        for (int i = 0; i < Workers.Count && i < NB_WORKERS; i++)
            if (Workers[i] != null && ReferenceEquals(Workers[i].Crop, crop) && Save.WorkersUpgradesIndexes[i] != -1) return true;
        return false;
    }

    /// <summary>Adds to a crop's stock, up to the capacity; nothing for a crop without entry or without a hired worker.</summary>
    public void AddToBarn(CropData crop, int amount)
    {
        if (!_purseDico.TryGetValue(crop, out int held)) return;
        if (amount <= 0 || !IsWorkerOfCropTypeUnlocked(crop)) return;
        _empty = false;
        // Never below what is held: a stock saved during a transfer may come back above the capacity.
        _purseDico[crop] = (int)Math.Max(held, Math.Min((long)held + amount, Capacity));
        BarnHUD?.Refresh();
        RefreshFullness();
        PutStocksInSave();
    }

    /// <summary>The mean fullness of the hired workers' crops; −1 with none hired, 0 before the barn starts.</summary>
    public float GetActualFullnessRatio()
    {
        if (!_initialized) return 0f;
        float sum = 0f;
        int hired = 0;
        int capacity = Capacity;
        foreach (var worker in Workers)
        {
            if (worker == null || worker.Level < 0 || worker.Crop == null) continue;
            hired++;
            sum += capacity > 0 ? (float)GetStock(worker.Crop) / capacity : 1f;
        }
        return hired == 0 ? -1f : sum / hired;
    }

    public float GetFullnessRatio() => Bags.Count == 0 ? 0f : (float)_nbVisibleBags / Bags.Count;

    /// <summary>Shows that share of the bags, in order.</summary>
    public void SetFullnessRatio(float fullness)
    {
        if (float.IsNaN(fullness)) fullness = 0f;
        int target = (int)MathF.Floor(Math.Clamp(fullness, 0f, 1f) * Bags.Count);
        while (_nbVisibleBags > target) Bags[--_nbVisibleBags]?.SetActive(false);
        while (_nbVisibleBags < target) Bags[_nbVisibleBags++]?.SetActive(true);
    }

    private void RefreshFullness()
    {
        long total = 0;
        foreach (var crop in _stockOrder) total += _purseDico[crop];
        float room = (float)_stockOrder.Count * Capacity;
        SetFullnessRatio(room > 0f ? total / room : 0f);
    }

    // ---- prices ----

    /// <summary>A worker slot's price at a level (clamped to the worker levels); −1 for a slot outside 0 to 2.</summary>
    public HugeNumber GetWorkerPriceAtLevel(int workerIndexZeroBased, int levelZeroBased)
    {
        var (prices, name) = workerIndexZeroBased switch
        {
            0 => (Worker1Prices, nameof(Worker1Prices)),
            1 => (Worker2Prices, nameof(Worker2Prices)),
            2 => (Worker3Prices, nameof(Worker3Prices)),
            _ => (null, ""),
        };
        if (prices == null) return new HugeNumber(-1);
        int last = (Controller?.WorkersNbUpgrades ?? 20) - 1;
        return PriceAt(prices, Math.Clamp(levelZeroBased, 0, Math.Max(0, last)), name);
    }

    public HugeNumber GetBarnCapacityPriceAtLevel(int level)
    {
        int last = (Controller?.BarnNbUpgrades ?? 100) - 1;
        return PriceAt(BarnPrices, Math.Clamp(level, 0, Math.Max(0, last)), "BarnPrices");
    }

    // A list shorter than the levels is a content fault: its last price stands for the rest.
    private HugeNumber PriceAt(List<HugeNumber> prices, int index, string name)
    {
        if (index < prices.Count) return prices[index];
        Log.Error($"Barn {SceneObject.Name}: {name} has {prices.Count} prices, level {index} asked");
        return prices.Count > 0 ? prices[^1] : new HugeNumber(-1);
    }

    // ---- upgrades ----

    /// <summary>The pop-up has written the new level and charged it: apply it with a squash of the building.</summary>
    public void UpgradeBought(int upgradeIdx)
    {
        if (upgradeIdx is >= 0 and < NB_WORKERS && upgradeIdx < Workers.Count && Workers[upgradeIdx] != null && Save != null)
            Workers[upgradeIdx].Level = Save.WorkersUpgradesIndexes[upgradeIdx];
        BarnFX?.Play();
        if (RootMesh != null)
        {
            var root = RootMesh.Transform;
            Tweens.Kill(root, false);
            root.LocalScale = Vector3.one;
            root.TweenScale(new Vector3(0.9f, 1.2f, 0.9f), 0.1f).SetEase(Ease.OutQuad).SetLink(SceneObject)
                .OnComplete(() => root.TweenScale(Vector3.one, 1f).SetEase(Ease.OutElastic, 1.55f).SetLink(SceneObject));
        }
        RefreshUpgrades();
    }

    /// <summary>Every worker and the capacity at their last level (workers' fill rates follow at the next start).</summary>
    public void MaxOut()
    {
        if (Save == null) return;
        Save.BarnUpgrade = (Controller?.BarnNbUpgrades ?? 100) - 1;
        for (int i = 0; i < Save.WorkersUpgradesIndexes.Length; i++)
            Save.WorkersUpgradesIndexes[i] = (Controller?.WorkersNbUpgrades ?? 20) - 1;
        RefreshUpgrades();
    }

    public void SetBigBarn(bool bigBarn)
    {
        if (RootMesh == null) return;
        var mesh = bigBarn ? BigBarn : NormalBarn;
        if (mesh != null) RootMesh.Mesh = mesh;
    }

    /// <summary>
    /// When every hired worker will have filled its crop: the latest of their times, none with no worker hired. A
    /// worker that fills nothing per minute never fills the barn and gives no time.
    /// </summary>
    public DateTime? GetETA()
    {
        DateTime now = WallClock.Now;
        DateTime? latest = null;
        int capacity = Capacity;
        foreach (var worker in Workers)
        {
            if (worker == null || worker.Level == -1) continue;
            var crop = worker.Crop;
            int missing = crop == null ? 0 : Math.Max(0, capacity - GetStock(crop));
            float rate = worker.GetFillPerMinute();
            DateTime full;
            if (missing == 0) full = now;
            else if (!(rate > 0f) || float.IsInfinity(rate)) continue;
            else
            {
                double minutes = Math.Min(missing / (double)rate, TimeSpan.MaxValue.TotalMinutes / 2);
                full = (DateTime.MaxValue - now).TotalMinutes <= minutes ? DateTime.MaxValue : now.AddMinutes(minutes);
            }
            if (latest == null || full > latest) latest = full;
        }
        return latest;
    }

    // ---- the visit ----

    public void Interact(SceneObject sender)
    {
        if (Parcel != null)
        {
            var p = Parcel.Transform.Position;
            var south = WorldController.Instance?.GetParcelAtPosition(p.x, p.z - Game.Parcel.Size);
            if (south != null && south.IsLocked) return;
        }
        if (_transferingToPlayer) return;
        int frame = GameTime.FrameCount;
        _consecutiveInteraction = frame == _lastFrameInteracted + 1;
        _lastFrameInteracted = frame;
        if (sender == null || sender.GetComponent<PlayerController>() == null) return;
        var popup = Popup;
        bool open = popup != null && popup.IsOpened;
        if (!_empty && !open)
        {
            TransferToPlayer(null);
            return;
        }
        if (_consecutiveInteraction && PopupHasBeenClosedByCross) return;
        if (!_consecutiveInteraction) PopupHasBeenClosedByCross = false;
        _closeTimer = TIME_TO_CLOSE_POPUP;
        if (open || popup == null) return;
        popup.Open(this);
        _triggeredTransferHaptic = false;
        _popupOpenedForThisBarn = true;
    }

    public void ClosePopup()
    {
        _popupOpenedForThisBarn = false;
        var popup = Popup;
        if (popup != null && popup.IsOpened) popup.Close();
    }

    /// <summary>The panel shows while the barn is active, the farmer within 10 units and the pop-up closed.</summary>
    public void UpdateBarnHUD()
    {
        if (BarnHUD == null) return;
        var farmer = PlayerController.Instance;
        bool near = farmer != null && (farmer.Transform.Position - Transform.Position).sqrMagnitude <= HudDistanceSquared;
        bool show = SceneObject.ActiveInHierarchy && near && Popup?.IsOpened != true;
        if (BarnHUD.SceneObject.ActiveSelf != show) BarnHUD.SceneObject.SetActive(show);
        if (show) BarnHUD.UpdatePos();
    }

    /// <summary>
    /// Hands the whole stock to the farmer: up to 14 pickups per crop fly out as a display, and 1.5 s later the stock
    /// (with the Dog's bonus) is credited to the inventory. A crop without an inventory cell gets one unit at once.
    /// </summary>
    public void TransferToPlayer(Transform? fromTransform)
    {
        var origin = fromTransform ?? Transform;
        var controller = Controller;
        _transferingToPlayer = true;
        if (!_triggeredTransferHaptic)
        {
            controller?.TriggerHaptics(HapticKind.MediumImpact);
            _triggeredTransferHaptic = true;
        }
        var ui = UIController.Instance;
        foreach (var crop in _stockOrder)
        {
            int amount = _purseDico[crop];
            if (amount == 0) continue;
            int pickups = Math.Min(Rand.Range(8, 15), amount);
            if (controller != null && ui != null && !ui.HasInventoryCell(crop))
            {
                controller.AddToInventory(crop, 1, false);
                controller.UpdateCropsSave();
                amount -= 1;
            }
            for (int i = 0; i < pickups; i++) ThrowPickup(crop, origin.Position);
            int credited = FloorToInt((controller?.DogBarnMultiplier ?? 1.3f) * amount);
            // The credit is promised as the stock leaves the barn: no save sees the units twice or not at all.
            if (credited <= 0 || controller == null) continue;
            controller.LandLater(controller.Promise(crop, credited), TransferCreditDelay);
        }
        _bagsTween.Kill();
        _bagsTween = Tweens.Value(GetFullnessRatio(), 0f, 1f, SetFullnessRatio).SetEase(Ease.OutQuad).SetLink(SceneObject);
        foreach (var crop in _stockOrder) _purseDico[crop] = 0;
        PutStocksInSave();
        BarnHUD?.Refresh();
        Tweens.DelayedCall(TransferCreditDelay, () =>
        {
            _transferingToPlayer = false;
            _empty = true;
            foreach (var worker in Workers)
                if (worker != null && worker.State == WorkerController.StateMachine.WaitingForInput) worker.ContinueWorking();
            // The dog shows off its bonus when the farmer empties the barn himself.
            if (fromTransform == null && Controller != null && Controller.TryGetPet("Dog", out var dog) && dog != null)
                dog.Celebrate();
        }).SetLink(SceneObject);
    }

    private void ThrowPickup(CropData crop, Vector3 origin)
    {
        var drop = Controller?.CreateDrop(crop);
        if (drop == null) return;
        Vector3 direction = Quaternion.Euler(0f, Rand.Range(-90f, 90f), 0f) * Vector3.back;
        Vector3 landing = origin + direction * Rand.Range(1.75f, 3.25f) + new Vector3(0f, 0.25f, 0f);
        // A pooled pickup goes back to its pool 0.1 s after its flight starts; a copy of the crop's template is destroyed.
        drop.ThrowForShow(origin, landing, _flyToInventory ??= FlyToInventory, 0.1f);
    }

    private Action<Drop>? _flyToInventory;

    private void FlyToInventory(Drop drop)
    {
        if (drop.Type is not { } crop) return;
        var center = drop.DropCenter != null ? drop.DropCenter.Position : drop.Transform.Position;
        UIController.Instance?.FlyCrop(crop, center, 0.6f, 0f, true);
        Controller?.UpdateCropsSave();
    }
}
