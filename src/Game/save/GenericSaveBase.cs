using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The members every saved document carries beside its game record: review, install, A/B panel, sound.</summary>
public abstract class GenericSaveBase
{
    public const string DEFAULT_PANEL = "NotSet";

    public DateTime LastReviewTime;
    public DateTime LastPushAskTime;
    public DateTime InstallTime = WallClock.UtcNow;
    public DateTime InstalledInternetTime;
    public string? LastReviewedVersion;
    public bool ShowAds = true;
    public string ABTestPanel = DEFAULT_PANEL;
    public string joinedABTestPanel = DEFAULT_PANEL;
    public bool SoundActive = true;
    public bool MusicActive = true;
    public int RewardedAdSeen;
    public double dolEstLTV;

    public abstract GameSpecificSave GetSave();
}
