using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The game controller's ledger of rewards in the air, and the save that follows every change of the holdings.
/// <para>
/// A reward that lands later (pickups that fly, coins that come after a sale) is promised at the moment its giver
/// changes: the document holds the holdings plus everything promised, so a save at any frame, a kill after it or a
/// quit sees the reward whole, and the landing moves it from the air to the holdings without changing the saved sum.
/// </para>
/// <para>
/// Any change of the holdings marks the document dirty; it is written <see cref="AutoSaveSeconds"/> of real time after
/// the first change not yet written, one write for a whole burst of pickups. Purchases, rewards and the other events
/// still save at once.
/// </para>
/// </summary>
public partial class GameController
{
    /// <summary>Real seconds from the first unsaved change of the holdings to its write.</summary>
    public const float AutoSaveSeconds = 2f;

    /// <summary>Real seconds after which what is left of a credit lands on its own (a pickup lost on its way).</summary>
    public const float CreditOverdueSeconds = 30f;

    private readonly List<Credit> _credits = new();
    private bool _saveDirty;
    private double _dirtySince;

    /// <summary>The rewards promised and not landed yet, oldest first.</summary>
    public IReadOnlyList<Credit> CreditsInFlight => _credits;

    /// <summary>Some holding changed since the last write.</summary>
    public bool IsSaveDirty => _saveDirty;

    /// <summary>
    /// Promises <paramref name="units"/> of a crop: they count in the document at once and land through
    /// <see cref="Land"/>.
    /// </summary>
    public Credit Promise(CropData crop, int units) => Promise(crop, units, null);

    /// <summary>Promises more units of a crop into a credit of that crop (a new credit when <paramref name="into"/> is null).</summary>
    public Credit Promise(CropData crop, int units, Credit? into)
    {
        var credit = into != null && into.Crop == crop ? into : new Credit(crop, 0, new HugeNumber(0), OverdueTime());
        credit.Units += Math.Max(0, units);
        if (credit.IsLanded) return credit;
        if (!_credits.Contains(credit)) _credits.Add(credit);
        UpdateCropsSave();
        return credit;
    }

    /// <summary>Promises coins: they count in the saved balance at once and land through <see cref="LandCoins"/>.</summary>
    public Credit PromiseCoins(HugeNumber coins)
    {
        var zero = new HugeNumber(0);
        if (IsRefused(coins, "promised") || !(coins > zero)) return new Credit(null, 0, zero, OverdueTime());
        var credit = new Credit(null, 0, coins, OverdueTime());
        _credits.Add(credit);
        OnMoneyChange(_currencyAmount);
        return credit;
    }

    /// <summary>Moves up to <paramref name="units"/> of the credit into the inventory (never more than it still holds).</summary>
    public void Land(Credit credit, int units)
    {
        var crop = credit.Crop;
        int n = Math.Min(units, credit.Units);
        if (crop == null || n <= 0) return;
        credit.Units -= n;
        if (credit.IsLanded) _credits.Remove(credit);
        AddToInventory(crop, n, false);
        UpdateCropsSave();
    }

    /// <summary>Moves up to <paramref name="coins"/> of the credit into the balance (never more than it still holds).</summary>
    public void LandCoins(Credit credit, HugeNumber coins)
    {
        var n = coins < credit.Coins ? coins : credit.Coins;
        if (!(n > new HugeNumber(0))) return;
        credit.Coins -= n;
        if (credit.IsLanded) _credits.Remove(credit);
        AddMoney(n);
    }

    /// <summary>Lands whatever the credit still holds.</summary>
    public void LandAll(Credit credit)
    {
        if (credit.Crop != null) Land(credit, credit.Units);
        else LandCoins(credit, credit.Coins);
        _credits.Remove(credit);
    }

    /// <summary>The units of a crop promised and not landed yet.</summary>
    public int UnitsInFlight(CropData crop)
    {
        int n = 0;
        foreach (var credit in _credits)
            if (credit.Crop == crop) n += credit.Units;
        return n;
    }

    /// <summary>The coins promised and not landed yet.</summary>
    public HugeNumber CoinsInFlight()
    {
        var total = new HugeNumber(0);
        foreach (var credit in _credits)
            if (credit.Crop == null) total += credit.Coins;
        return total;
    }

    /// <summary>After <paramref name="delay"/> real seconds the credit lands whole (coins or units alike).</summary>
    public void LandLater(Credit credit, float delay) =>
        Tweens.DelayedCall(delay, () => GameController.Instance?.LandAll(credit), ignoreTimeScale: true);

    /// <summary>The holdings changed: the document is written within <see cref="AutoSaveSeconds"/>.</summary>
    public void MarkSaveDirty()
    {
        if (_saveDirty) return;
        _saveDirty = true;
        _dirtySince = GameTime.UnscaledTimeAsDouble;
    }

    /// <summary>The static form for the holders of records (fields, barns, parcels).</summary>
    public static void HoldingsChanged() => Instance?.MarkSaveDirty();

    private static double OverdueTime() => GameTime.UnscaledTimeAsDouble + CreditOverdueSeconds;

    // Each frame: credits whose pickups never came land, and a dirty document is written once its wait is over.
    private void UpdateCreditsAndAutoSave()
    {
        double now = GameTime.UnscaledTimeAsDouble;
        for (int i = _credits.Count - 1; i >= 0; i--)
        {
            if (i >= _credits.Count || now < _credits[i].OverdueAt) continue;
            var credit = _credits[i];
            Log.Warning($"A reward of {(credit.Crop != null ? credit.Units + " " + credit.Crop.cropName : credit.Coins + " coins")} never landed: credited now");
            LandAll(credit);
        }
        if (_saveDirty && now - _dirtySince >= AutoSaveSeconds) SaveGame();
    }
}
