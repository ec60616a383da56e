using System.Collections;
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

public partial class GameController
{
    /// <summary>Receives the coins of one sale, once they are due to the player: a credit to land.</summary>
    public delegate void SellDelegate(Credit coins);

    /// <summary>The developer-console commands of money, inventory and selling.</summary>
    public static readonly IReadOnlyList<string> MoneyCommands =
        ["SetCurrency", "AddToInventory", "GetCrop", "SellAll", "ThrowCrop", "PlaceFarmer"];

    private static List<string> _allCrops = new();

    /// <summary>The goods held, in the order they were added (a new entry takes the place of the last one removed).</summary>
    public Dictionary<CropData, int> Inventory = new();

    /// <summary>Every crop definition of the game (scene data).</summary>
    [Content(Required = true)]
    public List<CropData> Crops = new();

    /// <summary>The template of the pooled flat pickups (the name is the scene's).</summary>
    [Content(Required = true)]
    public SpriteDrop? SrpiteDropPrefab;

    /// <summary>The template of thrown coins.</summary>
    [Content(Required = true)]
    public CoinDrop? CoinPrefab;

    /// <summary>The rare items a harvest may throw; earlier entries are much more likely.</summary>
    [Content]
    public List<Drop> RareDrops = new();

    public Pool<SpriteDrop>? SpriteDropsPool { get; private set; }

    public Pool<SceneObject>? GainPool { get; private set; }

    /// <summary>The asset names of every crop definition in <see cref="Crops"/> (completion of <see cref="GetCrop"/>).</summary>
    public static List<string> AllCrops => _allCrops;

    // ---- money ----

    public void AddMoney(HugeNumber amount)
    {
        if (IsRefused(amount, "added") || IsRefused(_currencyAmount + amount, "added")) return;
        _currencyAmount += amount;
        OnMoneyChange(_currencyAmount);
        if (amount > new HugeNumber(0)) SoundManager.PlayEffect(SoundEffect.Coin);
    }

    /// <summary>Pays what the balance allows: the amount, or the whole balance when it is short, or 0 from an empty balance.</summary>
    public HugeNumber SpendMoney(HugeNumber amount)
    {
        var zero = new HugeNumber(0);
        if (IsRefused(amount, "spent")) return zero;
        if (_currencyAmount <= zero) return zero;
        if (_currencyAmount >= amount)
        {
            _currencyAmount -= amount;
            OnMoneyChange(_currencyAmount);
            return amount;
        }
        var paid = _currencyAmount;
        _currencyAmount = zero;
        OnMoneyChange(_currencyAmount);
        return paid;
    }

    /// <summary>
    /// The HUD shows the balance and the document holds it with the coins still in the air; the file is written within
    /// <see cref="AutoSaveSeconds"/>.
    /// </summary>
    public void OnMoneyChange(HugeNumber newBalance)
    {
        if (IsRefused(newBalance, "set as the balance")) return;
        UIController.Instance?.RefreshCoin(newBalance);
        if (Save == null) return;
        Save.GameSave.Balance = newBalance + CoinsInFlight();
        MarkSaveDirty();
    }

    /// <summary>
    /// An infinite or not-a-number amount (a division by zero, a broken tuning value) would make the balance, and so
    /// every save, unwritable: it is refused with a log line and the balance stays as it was.
    /// </summary>
    private static bool IsRefused(HugeNumber amount, string what)
    {
        if (amount.IsFinite) return false;
        Log.Error($"Money> A non-finite amount ({amount.mantis.ToString(CultureInfo.InvariantCulture)}) {what} was refused; the balance stays");
        return true;
    }

    /// <summary>Balance = amount × 1000^power.</summary>
    [ConsoleCommand]
    public void SetCurrency(int amount, uint power)
    {
        var value = new HugeNumber();
        value.Set(amount, power);
        _currencyAmount = value;
        OnMoneyChange(_currencyAmount);
    }

    // ---- inventory ----

    /// <summary>
    /// Adds to a crop's entry (any sign, nothing clamps it). A missing entry is made unless the amount is negative, or 0
    /// with <paramref name="hideZeroItems"/>. The document is not changed: callers follow with <see cref="UpdateCropsSave"/>.
    /// </summary>
    public void AddToInventory(CropData crop, int amount, bool hideZeroItems)
    {
        if (Inventory.TryGetValue(crop, out int held)) Inventory[crop] = held + amount;
        else if (amount < 0 || (amount == 0 && hideZeroItems)) return;
        else Inventory[crop] = amount;
        UIController.Instance?.RefreshInventory(crop, Inventory[crop]);
    }

    /// <summary>The console form: the crop by its name.</summary>
    [ConsoleCommand]
    public bool AddToInventory(string cropName, int amount, bool hideZeroItems)
    {
        var crop = GetCropDataByName(cropName);
        if (crop == null) return false;
        AddToInventory(crop, amount, hideZeroItems);
        UpdateCropsSave();
        return true;
    }

    /// <summary>
    /// Copies the inventory, with the units still in the air, into the document's crop lines (written within
    /// <see cref="AutoSaveSeconds"/>); lines of crops neither held nor in the air stay as they are.
    /// </summary>
    public void UpdateCropsSave()
    {
        if (Save == null) return;
        foreach (var (crop, count) in Inventory) WriteCropLine(crop, count + UnitsInFlight(crop));
        foreach (var credit in _credits)
            if (credit.Crop is { } crop && !Inventory.ContainsKey(crop)) WriteCropLine(crop, UnitsInFlight(crop));
        MarkSaveDirty();
    }

    private void WriteCropLine(CropData crop, int amount)
    {
        var lines = Save!.GameSave.Crops;
        bool found = false;
        foreach (var line in lines)
        {
            if (line.Name != crop.cropName) continue;
            line.Amount = amount;
            found = true;
        }
        if (!found) lines.Add(new CropSave(crop.cropName ?? "", amount));
    }

    /// <summary>The crop definition at "Data/" + name + "Data"; null when there is none.</summary>
    public static CropData? GetCropDataByName(string name) =>
        string.IsNullOrEmpty(name) ? null : Resources.Load<CropData>(CropData.PathFor(name));

    /// <summary>Adds units of the crop of <see cref="Crops"/> whose asset name is <paramref name="cropName"/>.</summary>
    [ConsoleCommand]
    public bool GetCrop(string cropName, int amount)
    {
        var crop = Crops.FirstOrDefault(c => c != null && c.Name == cropName);
        if (crop == null) return false;
        AddToInventory(crop, amount, false);
        UpdateCropsSave();
        return true;
    }

    /// <summary>Restores the saved lines whose crop loads; lines of 0 make no entry.</summary>
    private void RestoreInventory()
    {
        _allCrops = Crops.Where(c => c != null).Select(c => c.Name).ToList();
        if (Save == null) return;
        foreach (var line in Save.GameSave.Crops.ToList())
        {
            var crop = line.Name == null ? null : GetCropDataByName(line.Name);
            if (crop != null) AddToInventory(crop, line.Amount, true);
        }
    }

    /// <summary>What the whole inventory is worth at today's prices, without the sale factor.</summary>
    public HugeNumber GetInventoryValue()
    {
        var total = new HugeNumber(0);
        foreach (var (crop, count) in Inventory) total += new HugeNumber(count) * GetCropPrice(crop, null);
        return total;
    }

    // ---- prices ----

    /// <summary>The unit price at a level: gains multiplier × (value + per-level extra × level), rounded.</summary>
    public static HugeNumber GetCropPriceAtLevel(CropData crop, int levelZeroBased)
    {
        float p = crop.DropValue + crop.LevelExtraValue * levelZeroBased;
        return new HugeNumber(GainsMultiplier * p).Rounded;
    }

    /// <summary>
    /// The unit price in the current world (level = max(1, producing parcels − 1)), or at the level of
    /// <paramref name="cropLevels"/> (1 for a crop it does not list).
    /// </summary>
    [ScriptReachable]
    public static HugeNumber GetCropPrice(CropData crop, Dictionary<CropData, int>? cropLevels)
    {
        int level;
        if (cropLevels == null) level = Math.Max(1, (WorldController.Instance?.GetCropLevel(crop) ?? 0) - 1);
        else level = cropLevels.TryGetValue(crop, out int stored) ? stored : 1;
        return GetCropPriceAtLevel(crop, level);
    }

    // ---- selling ----

    /// <summary>The units of one sale call: min(held, Lerp(2, 100 × speed, held / 500)), never below 0.</summary>
    public static int GetBatchSize(int held, float speedMultiplier)
    {
        float t = Maths.Clamp01(held / 500f);
        int lerped = (int)(2f + (100f * speedMultiplier - 2f) * t);
        return Math.Max(0, Math.Min(held, lerped));
    }

    /// <summary>
    /// Sells one batch of the first crop of the inventory that the merchant buys (any crop without merchant). The coins
    /// are promised at once (the document never holds the crops gone without their price) and come 0.6 s later through
    /// <paramref name="callback"/>, also while the time scale is 0, to be landed; without a callback they land then.
    /// The result is their amount. A crop held in a negative amount is never sold.
    /// </summary>
    public HugeNumber Sell(Merchand? merchant, SellDelegate? callback, Transform from, float speedMultiplier)
    {
        CropData? crop = null;
        foreach (var (candidate, count) in Inventory)
        {
            if (count < 0 || (merchant != null && !merchant.Crops.Contains(candidate))) continue;
            crop = candidate;
            break;
        }
        if (crop == null) return new HugeNumber(0);

        int held = Inventory[crop];
        int batch = GetBatchSize(held, speedMultiplier);
        int left = held - batch;
        Inventory[crop] = left;
        var gain = new HugeNumber(batch) * GetCropPrice(crop, null) * new HugeNumber(CatCoinMultiplier);
        bool fromMerchant = merchant != null && ReferenceEquals(from, merchant.Transform);
        if (fromMerchant) merchant!.AddSoldAmount(gain);

        var credit = PromiseCoins(gain);
        var ui = UIController.Instance;
        ui?.RefreshInventory(crop, left);
        UpdateCropsSave();
        ui?.FlyCrop(crop, from.Position, 0.6f, 0f, false);
        _salesToPay.Enqueue((credit, callback));
        Tweens.DelayedCall(0.6f, _payOneSale ??= PayOneSale, ignoreTimeScale: true);
        if (left == 0)
        {
            Inventory.Remove(crop);
            var sold = crop;
            Tweens.DelayedCall(0.2f, () => UIController.Instance?.RemoveCell(sold), ignoreTimeScale: true);
        }
        if (fromMerchant && !merchant!.CanSellToThisMerchand()) merchant.FlushSoldAmount();
        return gain;
    }

    // The sales whose coins are on their way, first made first paid: every sale waits the same 0.6 s, so each of their
    // delayed calls (one delegate for all) pays the oldest. A sale makes no closure.
    private readonly Queue<(Credit Credit, SellDelegate? Callback)> _salesToPay = new();
    private Action? _payOneSale;

    private void PayOneSale()
    {
        if (!_salesToPay.TryDequeue(out var sale)) return;
        if (sale.Callback != null) sale.Callback(sale.Credit);
        else Instance?.LandAll(sale.Credit);
    }

    /// <summary>
    /// Throws a pickup out of <paramref name="origin"/> to a point 1.75 to 3.25 units away, 0.25 above; it lands 1 to 1.2 s
    /// later and <paramref name="onComplete"/> runs.
    /// </summary>
    public void SpawnDrop(Transform drop, Action? onComplete, Vector3 origin)
    {
        drop.Position = origin;
        PickupThrow.Throw(drop, origin + new Vector3(0f, 0.25f, 0f), 1.75f, 3.25f, 0f, onComplete);
    }

    /// <summary>Promises <paramref name="total"/> and throws <paramref name="count"/> coins that land it when they are collected.</summary>
    public void ThrowCoins(HugeNumber total, Vector3 origin, int count) => ThrowCoins(PromiseCoins(total), origin, count);

    /// <summary>
    /// Throws <paramref name="count"/> coins sharing what is left of a credit of coins; each lands its share when it is
    /// collected, the last one the rest. Without coins to throw the credit lands at once.
    /// </summary>
    public void ThrowCoins(Credit credit, Vector3 origin, int count)
    {
        if (count <= 0)
        {
            LandAll(credit);
            return;
        }
        var share = credit.Coins / new HugeNumber(count);
        var coins = new CoinShares(credit, share, count);
        for (int i = 0; i < count; i++)
        {
            var coin = NewCoin(CoinPrefab);
            SpawnDrop(coin.Transform, coin.CollectOnLanding(coins), origin);
        }
    }

    // Coins collected wait here, hidden, by the template they were copied from, for the next throw.
    private readonly KeptCopies<CoinDrop> _idleCoins = new();

    /// <summary>A coin of <paramref name="template"/>, shown and initialised: one collected before, else a new copy.</summary>
    public CoinDrop NewCoin(CoinDrop? template)
    {
        CoinDrop? coin = template != null ? _idleCoins.Take(template) : null;
        if (coin == null && template != null)
        {
            coin = SceneObject.Instantiate(template);
            coin.PoolTemplate = template;
        }
        coin ??= new SceneObject("Coin").AddComponent<CoinDrop>();
        coin.SceneObject.SetActive(true);
        coin.Init();
        return coin;
    }

    /// <summary>A collected coin of <see cref="NewCoin"/> is hidden and kept for the next throw.</summary>
    internal void PutCoinAway(CoinDrop coin)
    {
        var template = coin.PoolTemplate;
        if (template == null || !coin.IsAlive) return;
        coin.SceneObject.SetActive(false);
        _idleCoins.Keep(template, coin);
    }

    /// <summary>The crop models no field cell shows now, for the next cell that shows one of their stage.</summary>
    internal IdleCropModels IdleCropModels { get; } = new();

    // Pickups of crops and trees put away, hidden, by the template they were copied from, for the next one.
    private readonly KeptCopies<Drop> _idleDrops = new();

    /// <summary>
    /// A pickup of <paramref name="template"/> under <paramref name="parent"/>, posed as the template: one put away
    /// before, else a new copy. It is not shown nor initialised yet.
    /// </summary>
    internal Drop NewDrop(Drop template, Transform? parent)
    {
        if (_idleDrops.Take(template) is { } drop)
        {
            var t = drop.Transform;
            t.SetParent(parent, false);
            t.LocalPosition = template.Transform.LocalPosition;
            t.LocalRotation = template.Transform.LocalRotation;
            t.LocalScale = template.Transform.LocalScale;
            return drop;
        }
        var copy = SceneObject.Instantiate(template, parent);
        copy.PoolTemplate = template;
        return copy;
    }

    /// <summary>A pickup of <see cref="NewDrop"/> that is done: its tweens end, it is hidden and kept for the next one.</summary>
    internal void PutDropAway(Drop drop)
    {
        var template = drop.PoolTemplate;
        if (template == null || !drop.IsAlive) return;
        Tweens.KillLinked(drop.SceneObject);
        drop.PutAway();
        drop.SceneObject.SetActive(false);
        _idleDrops.Keep(template, drop);
    }

    /// <summary>
    /// Throws one pickup of a credit's crop out of <paramref name="origin"/>; 0.2 s after it lands it is collected with
    /// <paramref name="units"/> of the credit. <paramref name="drop"/> is the pickup to throw (else one is made); when
    /// none can be had the units land at once.
    /// </summary>
    public void ThrowPickup(Credit credit, int units, Vector3 origin, Drop? drop = null)
    {
        if (credit.Crop == null) return;
        drop ??= CreateDrop(credit.Crop);
        if (drop == null)
        {
            Land(credit, units);
            return;
        }
        drop.Credit = credit;
        SpawnDrop(drop.Transform, drop.CollectOnLanding(units), origin);
    }

    /// <summary>
    /// The pickup object for a crop: a pooled flat pickup unless 3D pickups are asked for or the crop has no flat version,
    /// else a copy of the crop's template. Null (logged) when neither can be had.
    /// </summary>
    public Drop? CreateDrop(CropData crop)
    {
        Drop? drop = null;
        if (!Use3DDrops && crop.HasSpriteVersion) drop = SpriteDropsPool?.Grab();
        if (drop == null && crop.Drop != null) drop = NewDrop(crop.Drop, null);
        if (drop == null && SpriteDropsPool != null) drop = SpriteDropsPool.Grab();
        if (drop == null)
        {
            Log.Warning($"No pickup for the crop {crop}: neither a pooled one nor a template");
            return null;
        }
        drop.SceneObject.SetActive(true);
        drop.Init(crop);
        return drop;
    }

    // ---- parcels ----

    /// <summary>Records the parcel as unlocked and saves.</summary>
    public void UnlockParcel(ParcelPosition position)
    {
        if (Save == null) return;
        if (!Save.GameSave.UnlockedParcels.Contains(position)) Save.GameSave.UnlockedParcels.Add(position);
        SaveGame();
    }

    public void RefreshParcelCount() => UIController.Instance?.RefreshParcel(Save?.GameSave.UnlockedParcels.Count ?? 0);

    /// <summary>Characters slow down on field cells.</summary>
    public static float GetSpeedMultiplierForDetectableType(IDetectable? detectable) => detectable is FieldCell ? 0.4f : 1f;

    // ---- initialisation steps ----

    /// <summary>After the world: the tween capacity, the HUD's counters and the pools.</summary>
    private void InitMoneyAndPools()
    {
        Tweens.SetCapacity(500, 500);
        Guard("counters", () =>
        {
            UIController.Instance?.RefreshCoin(_currencyAmount);
            RefreshParcelCount();
        });
        Guard("pools", CreatePools);
    }

    private void CreatePools()
    {
        if (SrpiteDropPrefab != null)
        {
            var template = SrpiteDropPrefab;
            SpriteDropsPool = new Pool<SpriteDrop>(() =>
                {
                    var drop = SceneObject.Instantiate(template, Transform);
                    drop.SceneObject.SetActive(false);
                    return drop;
                },
                d => d.SceneObject.SetActive(true), d => d.SceneObject.SetActive(false), 50, "SpriteDrop");
        }
        else Log.Warning("No sprite pickup template: crops use their own pickups");

        var ui = UIController.Instance;
        if (ui?.MarchandGainPrefab != null)
        {
            var template = ui.MarchandGainPrefab;
            var root = ui.SpritesRoot != null ? ui.SpritesRoot : ui.Transform;
            GainPool = new Pool<SceneObject>(() =>
                {
                    var text = SceneObject.Instantiate(template, root);
                    text.SetActive(false);
                    return text;
                },
                t => t.SetActive(true), t => t.SetActive(false), 10, "GainPoppingText");
        }
        else Log.Warning("No gain text template: gains are not shown");
    }

    // ---- developer-console commands ----

    /// <summary>Sells everything held, one batch per frame, the coins thrown out of the farmer.</summary>
    [ConsoleCommand]
    public void SellAll()
    {
        var from = Player != null ? Player.Transform : Transform;
        StartRoutine(SellAllRoutine(from));
    }

    private IEnumerator SellAllRoutine(Transform from)
    {
        // One payment for the whole routine, and the inventory walked without a query: the routine runs every frame.
        SellDelegate pay = credit => ThrowCoins(credit, from.Position, 5);
        while (HoldsAnyEntry())
        {
            Sell(null, pay, from, 1f);
            yield return null;
        }
    }

    private bool HoldsAnyEntry()
    {
        foreach (var (_, count) in Inventory)
            if (count >= 0) return true;
        return false;
    }

    /// <summary>Throws <paramref name="count"/> pickups of a crop out of the farmer; each is collected 0.2 s after it lands.</summary>
    [ConsoleCommand]
    public bool ThrowCrop(string cropName, int count)
    {
        var crop = GetCropDataByName(cropName);
        if (crop == null) return false;
        var origin = Player != null ? Player.Transform.Position : Transform.Position;
        var credit = Promise(crop, count);
        for (int i = 0; i < count; i++) ThrowPickup(credit, 1, origin);
        return true;
    }

    /// <summary>Puts the farmer at a point of the farm (the camera follows).</summary>
    [ConsoleCommand]
    public void PlaceFarmer(float x, float z)
    {
        if (Player == null) return;
        Player.Transform.Position = new Vector3(x, Player.Transform.Position.y, z);
    }
}
