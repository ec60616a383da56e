using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The game controller's farm-wide operations: whether animals, trees or barns have something to collect, collecting
/// all of them at once (the special characters' actions), when they will all be ready again, and a few commands. Every
/// loop visits the sections in order and, in each, its unlocked parcels in order; sleeping sections are included.
/// </summary>
public partial class GameController
{
    /// <summary>The developer-console commands of the farm-wide operations.</summary>
    public static readonly IReadOnlyList<string> CollectAllCommands =
        ["ComputeStuffETA", "MaxAllBarns", "CleanSection", "ResetSuperFarmer", "CollectAll"];

    /// <summary>Seconds between two pickups of one series of the collect-all of trees.</summary>
    public const float TreePickupInterval = 0.05f;

    /// <summary>At most this many big pickups per crop; the rest of the units ride on them.</summary>
    public const int MaxBigTreePickups = 20;

    /// <summary>One pickup of the collect-all of trees: its crop, when it leaves (seconds) and the units it carries.</summary>
    public readonly record struct TreePickup(CropData Crop, float Delay, int Units);

    // ---- readiness ----

    /// <summary>Some unlocked parcel's animal has its loot (or its bonus) ready.</summary>
    public bool AreAnimalsReady()
    {
        foreach (var parcel in UnlockedParcels())
            if (parcel.Animal is { } animal && animal.IsAlive && animal.ReadyToCollect) return true;
        return false;
    }

    /// <summary>Some unlocked parcel's tree should bear at least one fruit.</summary>
    public bool AreTreesReady()
    {
        foreach (var parcel in UnlockedParcels())
            if (parcel.Tree is { } tree && tree.IsAlive && tree.TheoricalNbFruits > 0) return true;
        return false;
    }

    /// <summary>Some section's barn holds stock of at least one crop.</summary>
    public bool AreBarnsCollectible()
    {
        foreach (var barn in SectionBarns())
            foreach (var crop in barn.StockCrops)
                if (barn.GetStock(crop) > 0) return true;
        return false;
    }

    // ---- collecting ----

    /// <summary>Every ready animal throws its most loot toward <paramref name="from"/>, 0.2 s after the one before.</summary>
    public void CollectAllAnimals(Transform? from)
    {
        float delay = 0f;
        foreach (var parcel in UnlockedParcels())
        {
            if (parcel.Animal is not { } animal || !animal.IsAlive || !animal.ReadyToCollect) continue;
            animal.DropLoot(delay, from, true);
            delay += 0.2f;
        }
    }

    /// <summary>
    /// Empties every section's barn into the inventory, one a second (the first at once), each sleeping section credited
    /// for its time away first; the seconds until the last barn is emptied plus one, 0 without barns.
    /// </summary>
    public float CollectAllBarns(Transform? from)
    {
        if (from == null) TriggerHaptics(HapticKind.Success);
        float delay = 0f;
        var world = WorldController.Instance;
        if (world != null)
        {
            foreach (var section in world.Sections)
            {
                if (section == null || !section.IsAlive) continue;
                section.FastForwardAwayTime();
                var barn = section.SectionBarn;
                if (barn == null) continue;
                Tweens.DelayedCall(delay, () =>
                {
                    if (barn.IsAlive) barn.TransferToPlayer(from != null && from.IsAlive ? from : null);
                }, ignoreTimeScale: true);
                delay += 1f;
            }
        }
        if (TryGetPet("Dog", out var dog)) dog!.Celebrate();
        return delay;
    }

    /// <summary>
    /// Empties every tree that bears fruit (what a sleeping section's tree has grown counted first), the fruit of each
    /// promised as it is saved empty, and throws the fruit out of <paramref name="from"/> as pickups that land it when
    /// they are collected; the seconds the pickups take to leave (see <see cref="PlanTreePickups"/>).
    /// </summary>
    public float CollectAllTrees(Transform? from)
    {
        var credits = new List<Credit>();
        foreach (var parcel in UnlockedParcels())
        {
            if (parcel.Tree is not { } tree || !tree.IsAlive || tree.TheoricalNbFruits <= 0) continue;
            var crop = tree.Data;
            if (crop == null)
            {
                tree.DropAllFruits();
                continue;
            }
            var credit = credits.Find(c => c.Crop == crop);
            if (credit == null) credits.Add(credit = Promise(crop, 0));
            tree.DropAllFruits(credit);
        }
        var pickups = PlanTreePickups(credits.Select(c => (c.Crop!, c.Units)), out float end);
        foreach (var pickup in pickups)
        {
            var p = pickup;
            var credit = credits.First(c => c.Crop == p.Crop);
            Tweens.DelayedCall(p.Delay, () => ThrowTreePickup(p, credit, from), ignoreTimeScale: true);
        }
        return end;
    }

    /// <summary>
    /// The pickups of the collect-all of trees, crop by crop in the given order. A total under 20 is that many pickups
    /// of one unit; from 20 on, 20 pickups of total / 20 units and total mod 20 of one unit. Both series of a crop start
    /// at the crop's start and leave 0.05 s apart; the next crop starts (pickups − 2) × 0.05 s later, which
    /// <paramref name="end"/> gives after the last crop (−0.05 s for a single fruit: it leaves at once).
    /// </summary>
    public static List<TreePickup> PlanTreePickups(IEnumerable<(CropData Crop, int Count)> totals, out float end)
    {
        var pickups = new List<TreePickup>();
        float d = 0f;
        foreach (var (crop, n) in totals)
        {
            if (n <= 0) continue;
            int big, single, bigUnits;
            if (n < MaxBigTreePickups)
            {
                big = n;
                bigUnits = 1;
                single = 0;
            }
            else
            {
                big = MaxBigTreePickups;
                bigUnits = n / MaxBigTreePickups;
                single = n % MaxBigTreePickups;
            }
            for (int i = 0; i < big; i++) pickups.Add(new TreePickup(crop, d + i * TreePickupInterval, bigUnits));
            for (int j = 0; j < single; j++) pickups.Add(new TreePickup(crop, d + j * TreePickupInterval, 1));
            d += (big + single - 2) * TreePickupInterval;
        }
        end = d;
        return pickups;
    }

    // One pickup leaves the source, lands and collects itself with its units of the credit.
    private void ThrowTreePickup(TreePickup pickup, Credit credit, Transform? from)
    {
        var origin = from != null && from.IsAlive ? from.Position
            : Player != null && Player.IsAlive ? Player.Transform.Position : Transform.Position;
        Drop? drop = null;
        if (pickup.Crop.Drop != null)
        {
            drop = NewDrop(pickup.Crop.Drop, Transform);
            drop.SceneObject.SetActive(true);
            drop.Init(pickup.Crop);
        }
        ThrowPickup(credit, pickup.Units, origin, drop);
    }

    // ---- time estimates ----

    /// <summary>When every animal of an unlocked parcel will have its loot ready; none when no animal gives a time.</summary>
    public DateTime? GetAnimalsETA()
    {
        var latest = DateTime.MinValue;
        foreach (var parcel in UnlockedParcels())
            if (parcel.Animal is { } animal && animal.IsAlive && animal.GetETA() is DateTime eta && eta > latest) latest = eta;
        return latest == DateTime.MinValue ? null : latest;
    }

    /// <summary>When every tree of an unlocked parcel will be full; none when no tree gives a time.</summary>
    public DateTime? GetTreesETA()
    {
        var latest = DateTime.MinValue;
        foreach (var parcel in UnlockedParcels())
            if (parcel.Tree is { } tree && tree.IsAlive && tree.GetETA() is DateTime eta && eta > latest) latest = eta;
        return latest == DateTime.MinValue ? null : latest;
    }

    /// <summary>When every section barn on an unlocked parcel will be full; none when no barn gives a time.</summary>
    public DateTime? GetBarnsETA()
    {
        var latest = DateTime.MinValue;
        foreach (var barn in SectionBarns())
        {
            var parcel = barn.Parcel;
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked) continue;
            if (barn.GetETA() is DateTime eta && eta > latest) latest = eta;
        }
        return latest == DateTime.MinValue ? null : latest;
    }

    // ---- barns ----

    /// <summary>Every section's barn shows its big model (<paramref name="bigBarns"/>) or its normal one.</summary>
    public void ApplyBigBarns(bool bigBarns)
    {
        foreach (var barn in SectionBarns()) barn.SetBigBarn(bigBarns);
    }

    // ---- commands ----

    [ConsoleCommand]
    public void ComputeStuffETA()
    {
        var eta = GetAnimalsETA();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Animals ready ETA : {0}",
            eta?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? ""));
    }

    /// <summary>Every barn and every worker at its last level.</summary>
    [ConsoleCommand]
    public void MaxAllBarns()
    {
        foreach (var barn in SectionBarns()) barn.MaxOut();
    }

    /// <summary>Removes all crops to reset all fields of the farmer's section.</summary>
    [ConsoleCommand]
    public void CleanSection()
    {
        var world = WorldController.Instance;
        if (world == null || Player == null || world.Sections.Length == 0) return;
        var section = world.GetSectionForX(Player.Transform.Position.x);
        foreach (var field in section.GetComponentsInChildren<Field>(includeInactive: true))
            foreach (var cell in field.FieldCells.ToList())
                if (cell != null && cell.IsAlive && cell.CurrentState != Field.State.Seed)
                    cell.ChangeState(Field.State.Seed, false, false, Player.SceneObject, false, false);
    }

    /// <summary>The boost record reads as never started (nothing is saved).</summary>
    [ConsoleCommand]
    public void ResetSuperFarmer()
    {
        var save = SuperFarmerManager?.Save;
        if (save != null) save.SuperFarmerStartTime = DateTime.MinValue;
    }

    /// <summary>Runs one of the special characters' actions from the console: "animals", "barns" or "trees".</summary>
    [ConsoleCommand]
    public void CollectAll(string what)
    {
        var from = Player != null ? Player.Transform : null;
        switch (what.ToLowerInvariant())
        {
            case "animals": CollectAllAnimals(from); break;
            case "barns": CollectAllBarns(from); break;
            case "trees": CollectAllTrees(from); break;
            default: throw new ArgumentException($"CollectAll: \"{what}\" is not animals, barns or trees");
        }
    }

    // ---- visiting order ----

    /// <summary>The unlocked parcels of every section, sections in order, each section's parcels in its list order.</summary>
    private static IEnumerable<Parcel> UnlockedParcels()
    {
        var world = WorldController.Instance;
        if (world == null) yield break;
        foreach (var section in world.Sections)
        {
            if (section == null || !section.IsAlive) continue;
            foreach (var parcel in section.UnlockedParcels)
                if (parcel != null && parcel.IsAlive) yield return parcel;
        }
    }

    /// <summary>Each section's barn, sections in order; sections without one are skipped.</summary>
    private static IEnumerable<Barn> SectionBarns()
    {
        var world = WorldController.Instance;
        if (world == null) yield break;
        foreach (var section in world.Sections)
        {
            if (section == null || !section.IsAlive) continue;
            if (section.SectionBarn is { } barn && barn.IsAlive) yield return barn;
        }
    }
}
