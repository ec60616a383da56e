namespace SunnyParcels.Game;

/// <summary>The farmer's scan and fishing spots: a ready spot in reach offers the fishing button, once per visit.</summary>
public partial class PlayerController
{
    private bool _fishingSpotSeen;

    /// <summary>The selection scan met a fishing spot: a ready one that is new becomes current and offers fishing.</summary>
    private void SeeFishingSpot(FishingSpot spot)
    {
        _fishingSpotSeen = true;
        if (!spot.IsReady || ReferenceEquals(spot, CurrentFishingSpot)) return;
        CurrentFishingSpot = spot;
        UIController.Instance?.TryProposeFishing(spot);
    }

    /// <summary>No spot seen this frame while one is current: it is let go and the buttons hide.</summary>
    private void ApplyFishingSpotSelection()
    {
        bool seen = _fishingSpotSeen;
        _fishingSpotSeen = false;
        if (seen || CurrentFishingSpot == null) return;
        CurrentFishingSpot = null;
        ToolBox.Instance?.HideTools();
    }
}
