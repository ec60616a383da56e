using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// Rewarded videos, interstitials and the banner. A scene singleton that may be absent: callers test
/// <see cref="Instance"/> for null. The facade is always called without a placement; the caller's placement only
/// names the offer in the design events. Game time stands still while an advertisement plays.
/// <para>
/// Every advertisement the manager starts ends exactly once: watched (callback true), failed, closed early or timed
/// out (callback false). Whatever way it ends, the time scale comes back and the in-progress flags clear; a report
/// that arrives for an advertisement that has already ended changes nothing.
/// </para>
/// </summary>
public class AdsManager : Behaviour
{
    /// <summary>The outcome of an advertisement: true when the video was watched to the end or the interstitial closed.</summary>
    public delegate void AdCompleteCallback(bool success);

    /// <summary>Console commands of the manager, registered while it lives.</summary>
    public static readonly IReadOnlyList<string> Commands = ["TestRewarded", "TestInterstitial", "TestBanner", "DumpPlacementIds"];

    public const string RewardedKind = "rewarded";
    public const string InterstitialKind = "interstitial";

    /// <summary>Real seconds for which <see cref="IsInAd"/> stays true after a completion.</summary>
    public const float CompleteClearSeconds = 0.25f;

    private static AdsManager? _instance;

    /// <summary>Seconds of a pause after which a resume restarts the interstitial cool-down as at a start.</summary>
    [Content]
    public float PauseTimeToResetIS = 600f;

    /// <summary>Real seconds after which an advertisement that never reported back ends as failed.</summary>
    [Content]
    public float AdTimeoutSeconds = 90f;

    /// <summary>Real seconds a closed rewarded video waits for a reward reported after its close.</summary>
    [Content]
    public float LateRewardSeconds = 1f;

    private bool _interstitialReady;
    private bool _initialized;
    private int _bannerPauseCpt;
    private DateTime _lastPause = DateTime.MinValue;
    private DateTime _lastAdSeen = WallClock.Now;
    private int _lastAdLevel;
    private Ad? _current;
    private bool _isInRewarded;
    private bool _isInInterstitial;
    private TweenHandle _adsCompleteTween;

    /// <summary>One advertisement from its start to its one outcome.</summary>
    private sealed class Ad
    {
        public required bool Rewarded;
        public required string Placement;
        public AdCompleteCallback? Callback;
        public float TimeScaleBefore = 1f;
        public DateTime CoolDownBefore;
        public int LevelBefore;
        public bool Closed;
        public TweenHandle Timeout;
        public TweenHandle LateReward;
    }

    public static AdsManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>Whether a live manager exists.</summary>
    public static bool IsInitialized => Instance != null;

    /// <summary>True while a rewarded video or an interstitial is playing, and for a quarter second after it completed.</summary>
    public bool IsInAd
    {
        get => _isInRewarded || _isInInterstitial;
        protected set => _isInRewarded = value;
    }

    public DateTime LastAdSeenDateTime => _lastAdSeen;

    /// <summary>The placement of the advertisement in progress (its interstitial name for an interstitial), or null.</summary>
    public string? CurrentAdPlacement => _current?.Placement;

    protected override void Awake()
    {
        _instance = this;
        foreach (var name in Commands) DevConsole.Register(this, name);
        _interstitialReady = false;
    }

    protected override void Start() => StartRoutine(WaitForGame());

    private System.Collections.IEnumerator WaitForGame()
    {
        while (!GameManagerBase.IsGameInitialized) yield return Wait.EndOfFrame;
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, Color.clear);
        ResetInterstitialCoolDown(true);
        _initialized = true;
    }

    protected override void FixedUpdate() => _interstitialReady = IsInterstitialAdAvailable();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _lastPause = WallClock.UtcNow;
            return;
        }
        if (!_initialized || IsInAd || _lastPause == DateTime.MinValue) return;
        RefreshBannerDisplay();
        if ((WallClock.UtcNow - _lastPause).TotalSeconds > PauseTimeToResetIS) ResetInterstitialCoolDown(true);
    }

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        _adsCompleteTween.Kill();
        _adsCompleteTween = null;
        // The scene goes away under a playing advertisement: game time must not stay frozen for the next one.
        if (_current != null)
        {
            KillTimers(_current);
            GameTime.TimeScale = RestoredTimeScale(_current);
            _current = null;
        }
        if (_instance == this) _instance = null;
    }

    // ---- availability ----

    public bool IsRewardedAdAvailable() => OstrelLumbo.HasInstance && OstrelLumbo.Instance.IsRewardedVideoAdAvailable(null);

    public bool IsInterstitialAdAvailable() => OstrelLumbo.HasInstance && OstrelLumbo.Instance.IsInterstitialAvailable(null);

    // ---- rewarded ----

    /// <summary>
    /// Starts a rewarded video; the callback later learns whether it was watched to the end. Refused (callback false at
    /// once, nothing sent) when no video is ready or another advertisement is in progress.
    /// </summary>
    public void ShowRewarded(string placement, AdCompleteCallback? callback)
    {
        placement ??= "";
        if (_isInRewarded || _current != null)
        {
            Log.Info($"Show RV refused on {placement}: an advertisement is in progress");
            Answer(callback, false);
            return;
        }
        Log.Info("Show RV");
        if (!IsRewardedAdAvailable())
        {
            Answer(callback, false);
            return;
        }
        CancelCompleteClear();
        var ad = Begin(rewarded: true, placement, callback);
        _isInRewarded = true;
        Track("Rewarded:" + placement + ":Triggered", Level);
        Log.Info("Start RV video at frame " + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture));
        GameTime.TimeScale = 0f;
        ArmTimeout(ad);
        // A failure reported during this call has already ended the video when it returns.
        OstrelLumbo.Instance.ShowRewardedVideoAd(null);
    }

    // ---- interstitial ----

    /// <summary>
    /// Starts an interstitial when the save allows advertisements, the placement passes the filter, the cool-down has
    /// passed (or <paramref name="force"/>) and one is loaded; otherwise the callback gets false at once.
    /// </summary>
    public void ShowInterstitial(string placement, AdCompleteCallback? callback, bool force, float? overrideDelay = null)
    {
        if (_isInInterstitial || _current != null)
        {
            Log.Info($"Show Interstitial refused on {placement}: an advertisement is in progress");
            Answer(callback, false);
            return;
        }
        Log.Info("Show Interstitial : " + placement);
        if (string.IsNullOrEmpty(placement))
        {
            Log.Warning("Interstitial refused: it needs a placement to be named by");
            Answer(callback, false);
            return;
        }
        var manager = GameManagerBase.Instance;
        if (manager?.GetSave()?.ShowAds != true || !manager.ShouldISBeDisplayed(placement))
        {
            Answer(callback, false);
            return;
        }
        float delay = overrideDelay ?? manager.SecondsBetweenInterstitials;
        int level = LevelForAds;
        var elapsed = WallClock.Now - _lastAdSeen;
        Log.Info(">>> Should show IS ? elpased : " + elapsed + ", _lastAdSeen : " + _lastAdSeen + " ("
                 + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture) + "), elapsedlevel : " + (level - _lastAdLevel));
        bool due = elapsed.TotalSeconds > delay || level - _lastAdLevel >= manager.LevelsBetweenInterstitials;
        if (!force && !due)
        {
            Log.Info("Interstitial cooldown " + _lastAdSeen.ToLongTimeString());
            Answer(callback, false);
            return;
        }
        if (!_interstitialReady)
        {
            Log.Info("Interstitial not loaded");
            Answer(callback, false);
            return;
        }
        string name = InterstitialName(placement);
        CancelCompleteClear();
        var ad = Begin(rewarded: false, name, callback);
        ad.CoolDownBefore = _lastAdSeen;
        ad.LevelBefore = _lastAdLevel;
        _isInInterstitial = true;
        _interstitialReady = false;
        // The attempt is recorded before the show, so a failure reported during it comes after its attempt; a
        // failure puts the cool-down back as it was.
        Track("Interstitial:" + name + ":Attempt", 0f);
        _lastAdSeen = WallClock.Now;
        _lastAdLevel = level;
        Log.Info("Start IS video at frame " + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture));
        GameTime.TimeScale = 0f;
        ArmTimeout(ad);
        OstrelLumbo.Instance.ShowInsterstitial(null);
    }

    /// <summary>The interstitial name of a placement: first character lower-cased, then "Interstitial" ("RainIS" gives "rainISInterstitial").</summary>
    public static string InterstitialName(string placement) =>
        string.IsNullOrEmpty(placement) ? "Interstitial" : char.ToLowerInvariant(placement[0]) + placement[1..] + "Interstitial";

    // ---- cool-down ----

    /// <summary>Whether an interstitial of that placement may show by the ads switch, the filter and readiness (unless ignored), then the cool-down.</summary>
    public bool IsInterstitialCooldownElapsed(string placement, bool ignoreAvailabality)
    {
        var manager = GameManagerBase.Instance;
        if (!ignoreAvailabality)
        {
            if (manager?.GetSave()?.ShowAds != true) return false;
            if (!manager.ShouldISBeDisplayed(placement)) return false;
            if (!IsInterstitialAdAvailable()) return false;
        }
        float between = manager?.SecondsBetweenInterstitials ?? 60f;
        int levelsBetween = manager?.LevelsBetweenInterstitials ?? 100;
        if ((WallClock.Now - _lastAdSeen).TotalSeconds > between) return true;
        return LevelForAds - _lastAdLevel >= levelsBetween;
    }

    /// <summary>
    /// Restarts the interstitial cool-down from now; at a start or a resume the first interstitial instead waits
    /// <c>SecondsBeforeFirstInterstitial</c>, and the level of the last advertisement is taken from the save.
    /// </summary>
    public void ResetInterstitialCoolDown(bool startOrResume)
    {
        var manager = GameManagerBase.Instance;
        _lastAdSeen = WallClock.Now;
        if (!startOrResume) return;
        if (manager != null) _lastAdSeen = _lastAdSeen.AddSeconds(manager.SecondsBeforeFirstInterstitial - manager.SecondsBetweenInterstitials);
        _lastAdLevel = LevelForAds;
    }

    // ---- outcomes (reported by the event listener) ----

    /// <summary>A rewarded video earned its reward, or an interstitial closed.</summary>
    public void AdComplete(string adUnitId)
    {
        bool rewarded = adUnitId == RewardedKind;
        var ad = _current;
        if (ad == null || ad.Rewarded != rewarded)
        {
            Log.Info("Don't Trigger AdComplete, must be a fake call from a close callback");
            return;
        }
        End(ad);
        _lastAdSeen = WallClock.Now;
        _lastAdLevel = LevelForAds;
        Log.Info("Ad complete >>> " + adUnitId + ", _lastAdSeen:" + _lastAdSeen + ", _lastAdLevel:" + _lastAdLevel);
        string p = ad.Placement;
        if (rewarded)
        {
            Track("Rewarded:" + p + ":Shown", Level);
            Track("Rewarded:" + p + ":Taken", Level);
            CountRewarded(p);
            Log.Info("Rewarded not ready anymore");
        }
        else
        {
            Log.Info(">>> IS Tracking Event Ad, placement : " + p);
            Track("Interstitial:" + p + ":Shown", Level);
        }
        // The flags stay a moment longer, so whoever looks at IsInAd right after the advertisement still sees it.
        _adsCompleteTween = Tweens.DelayedCall(CompleteClearSeconds, ClearFlags, ignoreTimeScale: true).SetTarget(this);
        Answer(ad.Callback, true);
        // The earned reward is saved with its cause: after the callback has given (or promised) it.
        if (rewarded) GameManagerBase.Instance?.SaveGame();
    }

    /// <summary>The advertisement in progress failed to show.</summary>
    public void AdDismissed(string adUnitId)
    {
        bool rewarded = adUnitId == RewardedKind;
        var ad = _current;
        if (ad == null || ad.Rewarded != rewarded)
        {
            Log.Info($"A failure of a {adUnitId} advertisement that is not in progress is ignored");
            return;
        }
        End(ad);
        Track(rewarded ? "Rewarded:" + ad.Placement + ":Failed" : "Interstitial:Fail", Level);
        if (!rewarded)
        {
            // Nothing was shown: the cool-down is as before the attempt.
            _lastAdSeen = ad.CoolDownBefore;
            _lastAdLevel = ad.LevelBefore;
        }
        ClearFlags();
        var ui = UIController.Instance;
        if (ui != null) ui.ShowLocMessage("VideoFailed", "Ok", "", _ => { });
        Answer(ad.Callback, false);
        ui?.HandleAfterPopUps();
    }

    /// <summary>
    /// A rewarded video was closed (at the end of the frame of its close). After its reward nothing is left to do but
    /// record the close; without one it waits <see cref="LateRewardSeconds"/> for a reward reported late, then ends unwatched.
    /// </summary>
    public void AdClosed()
    {
        var ad = _current;
        if (ad == null || !ad.Rewarded)
        {
            Track("Rewarded::Closed", Level);
            if (_current == null) ClearFlags();
            return;
        }
        if (ad.Closed) return;
        ad.Closed = true;
        Track("Rewarded:" + ad.Placement + ":Closed", Level);
        GameTime.TimeScale = RestoredTimeScale(ad);
        ad.LateReward = Tweens.DelayedCall(Math.Max(0f, LateRewardSeconds), () => EndUnwatched(ad, "closed without a reward"), ignoreTimeScale: true).SetTarget(this);
    }

    private void EndUnwatched(Ad ad, string why)
    {
        if (_current != ad) return;
        Log.Info($"Rewarded video on {ad.Placement} {why}");
        End(ad);
        ClearFlags();
        Answer(ad.Callback, false);
    }

    private void TimedOut(Ad ad)
    {
        if (_current != ad) return;
        Log.Warning($"The advertisement on {ad.Placement} did not report back within {AdTimeoutSeconds} s: it ends unwatched");
        End(ad);
        Track(ad.Rewarded ? "Rewarded:" + ad.Placement + ":Failed" : "Interstitial:Fail", Level);
        if (!ad.Rewarded)
        {
            _lastAdSeen = ad.CoolDownBefore;
            _lastAdLevel = ad.LevelBefore;
        }
        ClearFlags();
        Answer(ad.Callback, false);
    }

    public void OnInterstitialAdReadyEvent() => Track("Interstitial:Ready", Level);
    public void OnInterstitialAdLoadFailedEvent() => Track("Interstitial:LoadFailed", Level);
    public void OnInterstitialAdClickedEvent() => Track("Interstitial:Clicked", Level);

    // ---- banner: loaded at start, never shown by the game ----

    public void PauseBanner()
    {
        _bannerPauseCpt++;
        RefreshBannerDisplay();
    }

    public void ResumeBanner()
    {
        if (_bannerPauseCpt > 0) _bannerPauseCpt--;
        RefreshBannerDisplay();
    }

    public int BannerPauseCount => _bannerPauseCpt;

    public void RefreshBannerDisplay()
    {
        if (!GameManagerBase.IsGameInitialized) return;
        if (_bannerPauseCpt > 0) StopBanner();
    }

    public void StopBanner()
    {
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.HideBanner(null);
    }

    public void ShowErrorPopup(string message) => IdleUI.Instance?.ShowMessage("", message, "Ok", "", null, null);

    // ---- console ----

    [ConsoleCommand]
    public void TestRewarded() => ShowRewarded("star", LogResult);

    [ConsoleCommand]
    public void TestInterstitial() => ShowInterstitial("star", LogResult, true);

    [ConsoleCommand]
    public void TestBanner() => OstrelLumbo.Instance.ShowBanner(null);

    [ConsoleCommand]
    public void DumpPlacementIds() { }

    private static void LogResult(bool success) => Log.Info("Callback: " + (success ? "True" : "False"));

    // ---- inner workings ----

    private Ad Begin(bool rewarded, string placement, AdCompleteCallback? callback)
    {
        var ad = new Ad { Rewarded = rewarded, Placement = placement, Callback = callback, TimeScaleBefore = GameTime.TimeScale };
        _current = ad;
        return ad;
    }

    private void ArmTimeout(Ad ad)
    {
        if (AdTimeoutSeconds <= 0f) return;
        ad.Timeout = Tweens.DelayedCall(AdTimeoutSeconds, () => TimedOut(ad), ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>The advertisement has its outcome: it is no longer current, its timers stop and game time runs again.</summary>
    private void End(Ad ad)
    {
        if (_current == ad) _current = null;
        KillTimers(ad);
        GameTime.TimeScale = RestoredTimeScale(ad);
    }

    private static void KillTimers(Ad ad)
    {
        ad.Timeout.Kill();
        ad.Timeout = null;
        ad.LateReward.Kill();
        ad.LateReward = null;
    }

    // An advertisement started while time stood still for another reason still hands back a running game.
    private static float RestoredTimeScale(Ad ad) => ad.TimeScaleBefore > 0f ? ad.TimeScaleBefore : 1f;

    private void ClearFlags()
    {
        _adsCompleteTween.Kill();
        _adsCompleteTween = null;
        _isInRewarded = false;
        _isInInterstitial = false;
    }

    private void CancelCompleteClear()
    {
        _adsCompleteTween.Kill();
        _adsCompleteTween = null;
    }

    private static void Answer(AdCompleteCallback? callback, bool success)
    {
        if (callback == null) return;
        try
        {
            callback(success);
        }
        catch (Exception e)
        {
            Log.Error($"An advertisement's callback failed: {e}");
        }
    }

    private void CountRewarded(string p)
    {
        var record = GameController.GameSave;
        if (record != null)
        {
            if (record.NeverSeenRV)
            {
                Track("Rewarded:FirstWatched:" + p, Level);
                record.NeverSeenRV = false;
            }
            else if (record.NotSeenRVThisSession)
            {
                Track("Rewarded:FirstWatchedSession:" + p, 0f);
                record.NotSeenRVThisSession = false;
            }
        }
        var save = GameManagerBase.Instance?.GetSave();
        if (save == null) return;
        int count = ++save.RewardedAdSeen;
        double hours = (WallClock.UtcNow - save.InstallTime).TotalHours;
        if (hours <= 48 && count == 10) Track("Rewarded:10th_First_48h", Level);
        if (hours <= 72 && count == 15) Track("Rewarded:15th_First_72h", Level);
        if (count == 20) Track("Rewarded:20th", Level);
        if (count == 30) Track("Rewarded:30th", Level);
    }

    private static float Level => GameController.GameSave?.LevelIdx ?? 0;

    private static int LevelForAds => GameManagerBase.Instance?.GetSave()?.GetSave().LevelForAds ?? 0;

    private static void Track(string name, float value)
    {
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.TrackDesignEvent(name, value);
    }
}
