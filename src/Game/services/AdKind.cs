namespace SunnyParcels.Game;

/// <summary>The kinds of ad whose default ad unit the ad-mediation adapter keeps.</summary>
public enum AdKind
{
    REWARDED_VIDEO = 0,
    INTERSTITIAL = 1,
    BANNER = 2,
}
