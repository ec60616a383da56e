namespace SunnyParcels.Game;

/// <summary>The game controller's side of the farm animals.</summary>
public partial class GameController
{
    /// <summary>When every animal of an unlocked parcel has its loot ready; none without such an animal.</summary>
    public DateTime? AnimalsEta()
    {
        var world = WorldController.Instance;
        if (world == null) return null;
        DateTime? latest = null;
        foreach (var parcel in world.Parcels)
        {
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked) continue;
            var animal = parcel.Animal;
            if (animal == null || !animal.IsAlive) continue;
            if (animal.GetETA() is DateTime eta && (latest == null || eta > latest)) latest = eta;
        }
        return latest;
    }
}
