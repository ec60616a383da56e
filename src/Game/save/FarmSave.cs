using System.Text.Json.Serialization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The farm's saved record. Other records are keyed by scene-object name, barn ID or grid position.</summary>
public class FarmSave : GameSpecificSave, IJsonOnDeserialized
{
    public HugeNumber Balance = 7;
    public List<CropSave> Crops = new();
    public List<TreeSave> Trees = new();
    public List<AnimalSave> Animals = new();
    public List<FieldSave> Fields = new();
    public List<BarnSave> Barns = new();
    public List<ParcelPosition> UnlockedParcels = new();
    public List<ParcelWallet> ParcelWallets = new();
    public int SessionsPlayed;
    public DateTime LastSessionEndDT;
    public DateTime LastFishingDT;
    public bool TutoFinished;
    public bool TutoFieldPassed;
    public bool TutoButtonPassed;
    public bool TutoMerchandPassed;
    public bool FishermanUnlock;
    public DateTime LastSavedTime = WallClock.Now;
    public bool HapticsActive = true;
    public int BridgesUnlocked;
    public bool UnlockedWorker;
    public bool NeverSeenRV = true;
    public bool TrackedMonetizerPlayerAfterD1;
    public bool NotSeenRVThisSession = true;
    public int LevelIdx;
    public SuperFarmerSave SuperFarmerSave = new();
    public Dictionary<string, int> GIPlacementTriggered = new();
    public int GIFieldEncounter;
    public float PlayTime;
    public int LastTutoStep = -1;
    public bool SeePets = true;
    public string Pet1 = "n/a";
    public string Pet2 = "n/a";
    public string FlyingPet = "n/a";

    // Early saves of this game named the placement counters "GIPlacementTriggers"; they are read into the counters.
    private Dictionary<string, int>? _earlyPlacementCounters;

    [JsonInclude, JsonPropertyName("GIPlacementTriggers"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    private Dictionary<string, int>? EarlyPlacementCounters
    {
        get => null;
        set => _earlyPlacementCounters = value;
    }

    /// <summary>The player's progress: a file of this record without these members is no save of the game.</summary>
    [JsonIgnore, ScriptHidden]
    public override IReadOnlyList<string> RequiredMembers => ["Balance", "Crops", "UnlockedParcels", "ParcelWallets", "LastSavedTime"];

    /// <summary>The number of unlocked parcels. Written to the file for readers of it; never read back.</summary>
    public int LandBalance => UnlockedParcels.Count;

    public bool IsParcelUnlocked(ParcelPosition position) => UnlockedParcels.Contains(position);

    /// <summary>The barn record with that ID (the last one if several); appended when missing and <paramref name="create"/>.</summary>
    public BarnSave? GetBarnSave(string id, bool create)
    {
        for (int i = Barns.Count - 1; i >= 0; i--)
            if (Barns[i].ID == id) return Barns[i];
        if (!create) return null;
        var barn = new BarnSave(id);
        Barns.Add(barn);
        return barn;
    }

    /// <summary>The wallet of that parcel (the last one if several); a 0-coin wallet is appended when missing and <paramref name="create"/>.</summary>
    public ParcelWallet? GetWalletForParcel(ParcelPosition position, bool create)
    {
        for (int i = ParcelWallets.Count - 1; i >= 0; i--)
            if (position.Equals(ParcelWallets[i])) return ParcelWallets[i];
        if (!create) return null;
        var wallet = new ParcelWallet(position);
        ParcelWallets.Add(wallet);
        return wallet;
    }

    public void RemoveWalletForParcel(ParcelPosition position) => ParcelWallets.RemoveAll(position.Equals);

    public int GetGIPlacementTriggers(string placement) => GIPlacementTriggered.GetValueOrDefault(placement);

    public void IncreaseGIPlacementTriggers(string placement) =>
        GIPlacementTriggered[placement] = GIPlacementTriggered.GetValueOrDefault(placement) + 1;

    // An explicit null in the file would otherwise reach every system that walks these lists.
    void IJsonOnDeserialized.OnDeserialized()
    {
        var repaired = new List<string>();
        Crops = Fill(Crops, "Crops", repaired);
        Trees = Fill(Trees, "Trees", repaired);
        Animals = Fill(Animals, "Animals", repaired);
        Fields = Fill(Fields, "Fields", repaired);
        Barns = Fill(Barns, "Barns", repaired);
        UnlockedParcels = Fill(UnlockedParcels, "UnlockedParcels", repaired);
        ParcelWallets = Fill(ParcelWallets, "ParcelWallets", repaired);
        GIPlacementTriggered = Fill(GIPlacementTriggered, "GIPlacementTriggered", repaired);
        if (_earlyPlacementCounters != null)
        {
            foreach (var (placement, count) in _earlyPlacementCounters) GIPlacementTriggered.TryAdd(placement, count);
            _earlyPlacementCounters = null;
        }
        SuperFarmerSave = Fill(SuperFarmerSave, "SuperFarmerSave", repaired);
        Pet1 = Fill(Pet1, "n/a", "Pet1", repaired);
        Pet2 = Fill(Pet2, "n/a", "Pet2", repaired);
        FlyingPet = Fill(FlyingPet, "n/a", "FlyingPet", repaired);
        RemoveNullEntries(Crops, "Crops", repaired);
        RemoveNullEntries(Trees, "Trees", repaired);
        RemoveNullEntries(Animals, "Animals", repaired);
        RemoveNullEntries(Fields, "Fields", repaired);
        RemoveNullEntries(Barns, "Barns", repaired);
        RemoveNullEntries(UnlockedParcels, "UnlockedParcels", repaired);
        RemoveNullEntries(ParcelWallets, "ParcelWallets", repaired);
        if (repaired.Count > 0) Log.Warning("JSON> The save had empty members, now set to their defaults: " + string.Join(", ", repaired));
        DropImpossibleValues();
        // A time still to come (a clock set back, a damaged file) would hold its wait until then: fishing shut or the
        // boost on for years. Such a time becomes now, so the wait or the boost runs its ordinary length from here.
        var future = new List<string>();
        LastFishingDT = NotAfter(LastFishingDT, WallClock.Now, "LastFishingDT", future);
        SuperFarmerSave.SuperFarmerStartTime = NotAfter(SuperFarmerSave.SuperFarmerStartTime, WallClock.UtcNow, "SuperFarmerSave.SuperFarmerStartTime", future);
        if (future.Count > 0) Log.Warning("JSON> The save had times still to come, now set to the present: " + string.Join(", ", future));
    }

    /// <summary>
    /// Values no play can make, read from a damaged or edited file, are set right with a warning: a negative or
    /// non-finite balance becomes 0 (paying with it would make coins), an inventory line of less than nothing or of
    /// no crop goes, a parcel unlocked twice and a second wallet of one parcel go (the last wallet is the one played),
    /// as do wallets of less than nothing, and barn numbers below their least take it.
    /// </summary>
    private void DropImpossibleValues()
    {
        var fixedUp = new List<string>();
        if (!Balance.IsFinite || Balance.mantis < 0)
        {
            fixedUp.Add("Balance " + Balance.mantis.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Balance = 0;
        }
        int crops = Crops.RemoveAll(line => line.Amount < 0 || string.IsNullOrEmpty(line.Name));
        if (crops > 0) fixedUp.Add($"{crops} inventory lines below 0 or of no crop");
        var seen = new HashSet<ParcelPosition>();
        int twice = UnlockedParcels.RemoveAll(position => !seen.Add(position));
        if (twice > 0) fixedUp.Add($"{twice} parcels unlocked twice");
        var lastWallets = new HashSet<ParcelPosition>();
        int wallets = 0;
        for (int i = ParcelWallets.Count - 1; i >= 0; i--)
        {
            var wallet = ParcelWallets[i];
            if (wallet.Wallet.IsFinite && wallet.Wallet.mantis >= 0 && lastWallets.Add(new ParcelPosition(wallet.x, wallet.y))) continue;
            ParcelWallets.RemoveAt(i);
            wallets++;
        }
        if (wallets > 0) fixedUp.Add($"{wallets} parcel wallets below 0 or given twice");
        foreach (var barn in Barns)
        {
            if (Raise(barn.WorkersUpgradesIndexes, -1) | Raise(barn.Crops, 0) | barn.BarnUpgrade < 0)
                fixedUp.Add("barn " + barn.ID + " below its least levels or stock");
            barn.BarnUpgrade = Math.Max(0, barn.BarnUpgrade);
        }
        if (fixedUp.Count > 0) Log.Warning("JSON> The save held impossible values, set right: " + string.Join(", ", fixedUp));
    }

    /// <summary>
    /// The barns' levels kept within the game's numbers of levels (a worker's last level is
    /// <paramref name="workerLevels"/> - 1, the capacity's <paramref name="barnLevels"/> - 1), with a warning.
    /// </summary>
    public void KeepLevelsWithin(int workerLevels, int barnLevels)
    {
        foreach (var barn in Barns)
        {
            bool over = false;
            for (int i = 0; i < barn.WorkersUpgradesIndexes.Length; i++)
                if (barn.WorkersUpgradesIndexes[i] > workerLevels - 1)
                {
                    barn.WorkersUpgradesIndexes[i] = workerLevels - 1;
                    over = true;
                }
            if (barn.BarnUpgrade > barnLevels - 1)
            {
                barn.BarnUpgrade = Math.Max(0, barnLevels - 1);
                over = true;
            }
            if (over) Log.Warning($"JSON> Barn {barn.ID}: levels past the last one, set to the last");
        }
    }

    private static bool Raise(int[] values, int least)
    {
        bool raised = false;
        for (int i = 0; i < values.Length; i++)
            if (values[i] < least)
            {
                values[i] = least;
                raised = true;
            }
        return raised;
    }

    private static DateTime NotAfter(DateTime stored, DateTime now, string member, List<string> changed)
    {
        if (stored <= now) return stored;
        changed.Add(member);
        return now;
    }

    private static T Fill<T>(T? stored, string member, List<string> repaired) where T : class, new()
    {
        if (stored != null) return stored;
        repaired.Add(member);
        return new T();
    }

    private static string Fill(string? stored, string fallback, string member, List<string> repaired)
    {
        if (stored != null) return stored;
        repaired.Add(member);
        return fallback;
    }

    private static void RemoveNullEntries<T>(List<T> list, string member, List<string> repaired) where T : class
    {
        if (list.RemoveAll(entry => entry == null) > 0) repaired.Add(member + " entries");
    }
}
