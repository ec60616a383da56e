using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The game controller's side of fishing: the one fish school follows the farmer between usable fishing spots.</summary>
public partial class GameController
{
    private float _lastFishingSpotChangeTime;
    private FishingSpot? _lastFishingSpot;

    /// <summary>The spot that holds the school, if any.</summary>
    public FishingSpot? LastFishingSpot => _lastFishingSpot != null && _lastFishingSpot.IsAlive ? _lastFishingSpot : null;

    public float LastFishingSpotChangeTime => _lastFishingSpotChangeTime;

    /// <summary>
    /// Fishing is open (the fisherman's parcel is unlocked), the cool-down after the last fishing has passed, and the
    /// school has not moved in the last <see cref="SecondsBetweenChangingSpots"/> seconds.
    /// </summary>
    public bool ShouldMoveFishingSchool()
    {
        var record = Save?.GameSave;
        if (record == null || !record.FishermanUnlock) return false;
        if (WallClock.Now <= SafeAddSeconds(record.LastFishingDT, FishingCooldown)) return false;
        return GameTime.Time > _lastFishingSpotChangeTime + SecondsBetweenChangingSpots;
    }

    private static DateTime SafeAddSeconds(DateTime time, double seconds)
    {
        try
        {
            return time.AddSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            return seconds < 0 ? DateTime.MinValue : DateTime.MaxValue;
        }
    }

    /// <summary>The frame's fishing step: the school moves when it may.</summary>
    private void UpdateFishingSchool()
    {
        if (ShouldMoveFishingSchool()) SpawnNextFishingSpawn();
    }

    /// <summary>
    /// The usable spot nearest to the farmer: on an unlocked bridge parcel, with both banks unlocked and a side that can
    /// hold the school; on a tie the earlier parcel wins. None when there is no such spot.
    /// </summary>
    public FishingSpot? FindClosestFishingSpot()
    {
        var world = WorldController.Instance;
        if (world == null) return null;
        var farmer = Player != null && Player.IsAlive ? Player.Transform.Position : Vector3.zero;
        FishingSpot? best = null;
        float bestDistance = float.MaxValue;
        foreach (var parcel in world.Parcels)
        {
            if (parcel == null || !parcel.IsAlive || parcel.IsLocked || !parcel.IsBridge) continue;
            var spot = parcel.GetComponentInChildren<FishingSpot>();
            if (spot == null || spot.SpotSides == FishingSpot.SpotSide.none || !spot.BothEndsUnlocked) continue;
            float distance = (spot.Transform.Position - farmer).sqrMagnitude;
            if (distance >= bestDistance) continue;
            best = spot;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>
    /// Moves the school to the nearest usable spot: the new spot spawns one, then the previous spot loses its own. With
    /// no usable spot nothing changes and the next frame tries again.
    /// </summary>
    public void SpawnNextFishingSpawn()
    {
        var spot = FindClosestFishingSpot();
        if (spot == null) return;
        var previous = LastFishingSpot;
        if (spot != previous)
        {
            spot.SpawnSchool();
            previous?.DespawnSchool();
        }
        _lastFishingSpotChangeTime = GameTime.Time;
        _lastFishingSpot = spot;
    }

    /// <summary>Forgets the school's spot (its game ended and took the school): the next move spawns without removing.</summary>
    public void CleanLastFishingSpot() => _lastFishingSpot = null;
}
