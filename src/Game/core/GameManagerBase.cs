using System.Text.RegularExpressions;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The base of the game manager: the game's shared settings (scene data, patched by the remote configuration by
/// name), the singleton and its initialised flag, the interstitial placement filter and the rating prompt.
/// </summary>
public abstract class GameManagerBase : Behaviour
{
    public const string DefaultConfigCacheFile = "config.txt";
    public const string DefaultSaveFile = "save.json";
    public const string DefaultISRegexPattern = @"[\w]*";

    internal const string DefaultYes = "Yes", DefaultNo = "No", DefaultLikeMessage = "Do you like {0}?";

    [ScriptReachable]
    public static string STRING_YES = DefaultYes;
    [ScriptReachable]
    public static string STRING_NO = DefaultNo;
    [ScriptReachable]
    public static string STRING_LIKEMSG = DefaultLikeMessage;

    // Patterns come from the remote configuration: a slow one must not hold the game.
    private static readonly TimeSpan RegexTimeout = TimeSpan.FromMilliseconds(100);

    protected static GameManagerBase? _instance;

    public int NotificationAskLevel = 4;
    public float NotificationAskIntervalHours = 16f;
    public string NotificationAskMessage = "Do you want to be notified when you can unlock new levels?";
    public float RatingInitialMinutes = 15f;
    public float RatingMinRuningMinutes = 3f;
    public float RatingIntervalHours = 24f;
    public bool UseAndroidNativeReview = true;
    /// <summary>The game's store page, opened by a "Yes" to the rating question (absolute http or https only).</summary>
    [Content]
    [ScriptHidden]
    public string AndroidPlayStoreURL = "";
    public Color AndroidNotifsColor = Color.white;
    public bool UseRemoteNotifs;
    [Content]
    [ScriptHidden]
    public string ConfigUrl = "";
    [ScriptHidden]
    public string? ConfigUrlDevBuilds;
    [ScriptHidden]
    public string ConfigCacheFile = DefaultConfigCacheFile;
    public bool ApplyConfigInEditor;
    public string IOSGameId = "1234";
    public string AttributionAPIKey = "";
    public string AdMediationAPIKey = "";
    public string ISRegexPattern = DefaultISRegexPattern;
    public float SecondsBetweenInterstitials = 60f;
    public float SecondsBeforeFirstInterstitial = 30f;
    public int LevelsBetweenInterstitials = 100;
    [Content]
    public Color LoadingBGColor = new(0f, 1f, 0f, 1f);
    public string? LoadingSplashImage;
    [ScriptHidden]
    public string SaveFile = DefaultSaveFile;

    /// <summary>
    /// The longest real time start-up waits for the configuration's loaded flag before it goes on with the defaults
    /// (a manager that is disabled or stuck would otherwise keep the loading screen up). Above the download's own limit.
    /// </summary>
    public float ConfigWaitSeconds = 12f;

    protected bool _isInitialized;
    protected DateTime _startTime = WallClock.UtcNow;
    protected bool _GDPRConsentGiven;
    protected Regex? _ISRegex;

    public static GameManagerBase? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public static bool IsGameInitialized => Instance?._isInitialized == true;

    public static bool GDPRConsentGiven => Instance?._GDPRConsentGiven == true;

    /// <summary>Whether the game runs inside the development environment (the desktop build is the built game).</summary>
    [ScriptHidden]
    public static bool IsEditor { get; set; }

    public virtual string? ReportedABTestPanel => null;

    public virtual bool IsPrestigeReady => false;

    public abstract GenericSaveBase? GetSave();

    public abstract void CreateNewGameSave();

    public abstract void LoadSave();

    public abstract void SaveGame();

    public virtual bool IsPointerOverOtherObjects() => false;

    protected override void Awake() => _instance = this;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (AdsManager.Instance is { IsInAd: false }) _startTime = WallClock.UtcNow;
        TrackPanel();
    }

    /// <summary>Whether an interstitial may show at that placement (the name matches <see cref="ISRegexPattern"/>).</summary>
    public bool ShouldISBeDisplayed(string placement)
    {
        _ISRegex ??= BuildISRegex();
        try
        {
            return _ISRegex.IsMatch(placement ?? "");
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"The interstitial filter timed out on \"{placement}\"");
            return false;
        }
    }

    protected Regex BuildISRegex()
    {
        try
        {
            return new Regex(ISRegexPattern ?? DefaultISRegexPattern, RegexOptions.None, RegexTimeout);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Bad interstitial placement pattern \"{ISRegexPattern}\" ({e.Message}); every placement matches");
            return new Regex(DefaultISRegexPattern, RegexOptions.None, RegexTimeout);
        }
    }

    /// <summary>Copies the stored panel into "joinedABTestPanel" once it is set and differs.</summary>
    public void TrackPanel()
    {
        var save = GetSave();
        if (save == null) return;
        if (save.ABTestPanel != GenericSaveBase.DEFAULT_PANEL && save.ABTestPanel != save.joinedABTestPanel)
            save.joinedABTestPanel = save.ABTestPanel;
    }

    /// <summary>The rating prompt; unless forced, only once the version, times and network allow it. Returns whether it was shown.</summary>
    public bool TryShowingRating(bool force)
    {
        var save = GetSave();
        if (save == null) return false;
        if (!force)
        {
            DateTime now = WallClock.UtcNow;
            if (save.LastReviewedVersion == Application.Version) return false;
            if (!((now - save.InstallTime).TotalMinutes > RatingInitialMinutes)) return false;
            if (!((now - _startTime).TotalMinutes > RatingMinRuningMinutes)) return false;
            if (!((now - save.LastReviewTime).TotalHours > RatingIntervalHours) || !Application.InternetReachable) return false;
        }
        save.LastReviewTime = WallClock.UtcNow;
        OnPopUpRatingOpen();
        IdleUI.Instance?.ShowRatingMessage("", string.Format(STRING_LIKEMSG, Application.ProductName), STRING_YES, STRING_NO, OnRatingAnswer);
        SaveGame();
        return true;
    }

    private void OnRatingAnswer(bool accepted)
    {
        if (accepted)
        {
            if (UseAndroidNativeReview) ShowNativeReview();
            else Application.OpenUrl(AndroidPlayStoreURL);
            var save = GetSave();
            if (save != null) save.LastReviewedVersion = Application.Version;
            SaveGame();
        }
        OstrelLumbo.Instance.TrackDesignEvent(accepted ? "Rating:Accepted" : "Rating:Declined", 0f);
        OnPopUpRatingClose();
    }

    /// <summary>The store's in-app review flow; the desktop has none, so it falls back to the store page as a failed request does.</summary>
    private void ShowNativeReview()
    {
        Log.Info("Try to Show Android Native Review");
        Log.Info("Android Native Review : Request Flow Operation");
        Log.Info("Android Native Review Request Flow Operation Error Code : PlayStoreNotFound");
        Application.OpenUrl(AndroidPlayStoreURL);
    }

    public virtual void OnPopUpRatingOpen() { }

    public virtual void OnPopUpRatingClose() { }

    public virtual void OnPopUpNotifsOpen() { }

    public virtual void OnPopUpNotifsClosed() { }

    /// <summary>Sends a GET to the address in the background, with that probability, and drops the answer.</summary>
    [ScriptHidden]
    public void HitURL(string url, float ratio)
    {
        if (!(ratio > Rand.Value)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Refused to hit \"{url}\": only https addresses are requested");
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                using var _ = await client.GetAsync(uri).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Log.Info($"HitURL {uri}: {e.Message}");
            }
        });
    }

    /// <summary>The consent flow runs before this scene; nothing to give here.</summary>
    public void GiveConsent() { }

    public bool IsGDPRRegion() => false;
}
