using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Rewarded and interstitial advertisements and their cool-downs. A scene singleton that may be absent: callers test
/// <see cref="Instance"/> for null.
/// </summary>
public class AdsManager : Behaviour
{
    private static AdsManager? _instance;

    private DateTime _lastAdTime = WallClock.UtcNow;
    private int _lastAdLevel;

    public static AdsManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>True while a rewarded video or an interstitial is playing.</summary>
    public bool IsInAd { get; protected set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool IsRewardedAdAvailable() =>
        OstrelLumbo.HasInstance && OstrelLumbo.Instance.IsRewardedVideoAdAvailable(null);

    /// <summary>Whether an interstitial of that placement may be shown now, by the document's ads switch, the placement filter, readiness and the cool-down.</summary>
    public bool IsInterstitialCooldownElapsed(string placement, bool ignoreAvailabality)
    {
        var manager = GameManagerBase.Instance;
        if (!ignoreAvailabality)
        {
            var save = manager?.GetSave();
            if (save == null || !save.ShowAds) return false;
            if (manager == null || !manager.ShouldISBeDisplayed(placement)) return false;
            if (!OstrelLumbo.HasInstance || !OstrelLumbo.Instance.IsInterstitialAvailable(placement)) return false;
        }
        float between = manager?.SecondsBetweenInterstitials ?? 60f;
        int levelsBetween = manager?.LevelsBetweenInterstitials ?? 100;
        if ((WallClock.UtcNow - _lastAdTime).TotalSeconds > between) return true;
        int level = manager?.GetSave()?.GetSave().LevelForAds ?? 0;
        return level - _lastAdLevel >= levelsBetween;
    }

    /// <summary>
    /// Restarts the interstitial cool-down from now; at a start or a resume the first interstitial instead waits
    /// <c>SecondsBeforeFirstInterstitial</c>, and the level of the last advertisement is taken from the save.
    /// </summary>
    public void ResetInterstitialCoolDown(bool startOrResume)
    {
        var manager = GameManagerBase.Instance;
        _lastAdTime = WallClock.UtcNow;
        if (!startOrResume || manager == null) return;
        _lastAdTime = _lastAdTime.AddSeconds(manager.SecondsBeforeFirstInterstitial - manager.SecondsBetweenInterstitials);
        _lastAdLevel = manager.GetSave()?.GetSave().LevelForAds ?? 0;
    }
}
