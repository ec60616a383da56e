/*
 * Totals what the farm's ready animals could drop, shows it as the cowboy's offer, and on
 * OnRVWatched collects them before the base class shows the offer again and dances.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The cowboy: collects every ready animal of the farm.</summary>
public class CowboyPNJ : SpecialPNJ
{
    public override bool IsRVActionReady => GameController.Instance?.AreAnimalsReady() == true;

    /// <summary>What collecting now would bring: each loot crop's name with the sum of the ready animals' most loot.</summary>
    [ScriptReachable]
    public static Dictionary<string, int> ReadyLoot()
    {
        var loot = new Dictionary<string, int>();
        var world = WorldController.Instance;
        if (world == null) return loot;
        foreach (var section in world.Sections)
        {
            if (section == null || !section.IsAlive) continue;
            foreach (var parcel in section.UnlockedParcels)
            {
                var animal = parcel != null && parcel.IsAlive ? parcel.Animal : null;
                if (animal == null || !animal.IsAlive || !animal.ReadyToCollect || animal.Loot == null) continue;
                string name = animal.Loot.cropName ?? animal.Loot.Name;
                // Animals dropping the same crop share one entry: maxima of 3 and 2 give 5, the
                // upper bound of the yield.
                loot[name] = loot.GetValueOrDefault(name) + animal.Loot.DropAmount.Max;
            }
        }
        return loot;
    }

    public override void ActivateBubble() => MerchandBubble.Instance?.ActivateCowBoyBubble(ReadyLoot(), Transform);

    public override void OnRVWatched()
    {
        Log.Info("Cowboy watched");
        // Comes before the base call, because that call works out ReadyLoot again and should count
        // the farm after the collection.
        GameController.Instance?.CollectAllAnimals(Transform);
        base.OnRVWatched();
    }
}
