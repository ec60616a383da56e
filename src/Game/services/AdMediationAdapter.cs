/*
 * Connects the game's advertisement calls to the mediation service in both directions. Initialize
 * reads the configuration, fills defaultAdIds and starts the service; when the service reports
 * OnSdkInitialized, the first interstitial and rewarded ad are loaded. A show method then tests
 * readiness: a loaded ad is handed to the service, otherwise a failure event goes out and a load
 * starts. The explicit IMediationListener methods carry the service's reports to events, and after
 * a close or a failed display they load the same unit again. Which ads are loaded is not
 * remembered here but asked of the service.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The ad-mediation adapter: starts the mediation service with the SDK configuration file's key, keeps a rewarded ad and
/// an interstitial loaded on their default ad units, and turns the service's callbacks into the facade's <see cref="Events"/>.
/// Every show ends in exactly one outcome event: shown and then closed, or failed.
/// </summary>
public sealed class AdMediationAdapter : IMediatorWithInitializationCallback, IMediationListener
{
    /// <summary>The SDK configuration file under content/ (the build's streaming assets).</summary>
    public const string ConfigurationPath = "Ostrel Games/Ostrel Lumbo/config";
    /// <summary>
    /// This code and the next go to the debug log only; the failure events do not carry them.
    /// </summary>
    public const int NotInitializedErrorCode = 998;
    public const int InterstitialNotReadyErrorCode = 999;
    public const string DefaultPlacementName = "default";

    private readonly IMediationService _service;
    /// <summary>
    /// Null after the parameterless Initialize, in which case OnSdkInitialized logs instead. It is
    /// not cleared after running, so a second report from the service would run it again.
    /// </summary>
    private Action? _initializationCallback;

    public JsonObject? configurationData { get; private set; }
    public Events events { get; } = new();
    /// <summary>
    /// Needs an entry for each AdKind, because AdUnitFor indexes it directly and a missing key
    /// would throw. Initialize replaces the values once it has found a key.
    /// </summary>
    public Dictionary<AdKind, string> defaultAdIds { get; } = new()
    {
        [AdKind.REWARDED_VIDEO] = "",
        [AdKind.INTERSTITIAL] = "",
        [AdKind.BANNER] = "",
    };

    public AdMediationAdapter() : this(SdkServices.Mediation) { }

    public AdMediationAdapter(IMediationService service)
    {
        _service = service;
    }

    public void Initialize() => Initialize(null!);

    public void Initialize(Action onInitialized)
    {
        // Stored first, so that a service reporting during its own Initialize finds it. On the two
        // early returns below the service is not started, and this method does not run the
        // callback itself.
        _initializationCallback = onInitialized;
        configurationData = ReadConfiguration();
        if (configurationData == null)
        {
            RurovaZedozLog.Warning($"[Ostrel Lumbo] {nameof(AdMediationAdapter)}: no configuration data found in \"{ConfigurationPath}\"");
            return;
        }
        string key = Entry("s_sdk_key");
        if (key.Length == 0)
        {
            RurovaZedozLog.Warning($"[Ostrel Lumbo] {nameof(AdMediationAdapter)}: SDK key not found in the configuration");
            return;
        }
        // The units must be in place before the service starts, because OnSdkInitialized loads two
        // of them.
        defaultAdIds[AdKind.REWARDED_VIDEO] = Entry("s_android_default_rewarded_video_ad_unit_id");
        defaultAdIds[AdKind.INTERSTITIAL] = Entry("s_android_default_interstitial_ad_unit_id");
        defaultAdIds[AdKind.BANNER] = Entry("s_android_default_banner_ad_unit_id");
        _service.SetSdkKey(key);
        // Set before the service starts, so that a report made at once already has its listener.
        _service.SetListener(this);
        _service.Initialize();
    }

    private static JsonObject? ReadConfiguration()
    {
        string? text = Resources.LoadText(ConfigurationPath);
        if (text == null) return null;
        try
        {
            // The cast gives null for valid JSON whose root is not an object, such as [1, 2], and
            // Initialize treats that like a missing file.
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject;
        }
        catch (JsonException e)
        {
            // Initialize adds its own "no configuration data" warning after this one, because it
            // sees only the null.
            RurovaZedozLog.Warning($"[Ostrel Lumbo] {nameof(AdMediationAdapter)}: the configuration file is not valid JSON ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// A missing entry, a null and a non-string all give the same fallback: an entry holding 5 is a
    /// JsonValue, but asking it for a string fails. The result is never null.
    /// </summary>
    private string Entry(string name) =>
        configurationData != null && configurationData[name] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    /// <summary>The ad unit of a call: a non-empty placement is itself the ad unit id, else the kind's default.</summary>
    public string AdUnitFor(AdKind kind, string? placement) => string.IsNullOrEmpty(placement) ? defaultAdIds[kind] : placement;

    /// <summary>
    /// Reading this has a side effect: while the service is not initialized each read logs a
    /// warning, also when it comes from an availability query.
    /// </summary>
    private bool Ready
    {
        get
        {
            if (_service.IsInitialized) return true;
            RurovaZedozLog.Warning($"[Ostrel Lumbo] {nameof(AdMediationAdapter)} is not initialized");
            return false;
        }
    }

    public void ShowRewardedVideoAd(string? placementId)
    {
        if (!Ready)
        {
            RewardedFailure("Not initialized", NotInitializedErrorCode);
            return;
        }
        string unit = AdUnitFor(AdKind.REWARDED_VIDEO, placementId);
        if (_service.IsRewardedAdReady(unit))
        {
            _service.ShowRewardedAd(unit);
            return;
        }
        // The failure goes out before the load starts, so the caller's show has ended before the
        // new load can report anything.
        RewardedFailure("Rewarded video not available", NotInitializedErrorCode);
        _service.LoadRewardedAd(unit);
    }

    public bool IsRewardedVideoAdAvailable(string? placementId) =>
        Ready && _service.IsRewardedAdReady(AdUnitFor(AdKind.REWARDED_VIDEO, placementId));

    public void ShowInterstitial(string? placementId)
    {
        // Worked out before the readiness test, because the failure event carries the unit in that
        // case too.
        string unit = AdUnitFor(AdKind.INTERSTITIAL, placementId);
        if (!Ready)
        {
            InterstitialFailure(unit, NotInitializedErrorCode);
            return;
        }
        if (_service.IsInterstitialReady(unit))
        {
            _service.ShowInterstitial(unit);
            return;
        }
        InterstitialFailure(unit, InterstitialNotReadyErrorCode);
        _service.LoadInterstitial(unit);
    }

    public bool IsInterstitialAvailable(string? placementId) =>
        Ready && _service.IsInterstitialReady(AdUnitFor(AdKind.INTERSTITIAL, placementId));

    private void RewardedFailure(string text, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Rewarded video failure: {text} (error code {errorCode})");
        // The argument is the reason text here, whereas a failed display passes the ad unit id.
        // AdsEventListener reads neither.
        events.OnRewardedVideoAdShowFailedEvent(text);
    }

    // A show that cannot happen reports the load failure and also the show failure: the show failure is the outcome
    // the caller waits for, without it an interstitial that expired between the poll and the show would never end.
    private void InterstitialFailure(string adUnit, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Interstitial failure (error code {errorCode})");
        events.OnInterstitialAdLoadFailedEvent();
        events.OnInterstitialAdShowFailedEvent(adUnit);
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string? placementId, Color backgroundColor)
    {
        if (!Ready) return;
        // Color.clear is replaced by white, so a caller without a color of its own can pass it.
        var color = backgroundColor == Color.clear ? Color.white : backgroundColor;
        _service.CreateBanner(AdUnitFor(AdKind.BANNER, placementId), position == BannerPosition.TOP ? BannerPosition.TOP : BannerPosition.BOTTOM, color);
        // Raised right after the create call, without waiting for a report, and with the caller's
        // placement (null included) instead of the resolved unit. OnBannerLoadFailed can still
        // follow it.
        events.OnBannerAdLoadedEvent(placementId);
    }

    public void ShowBanner(string? placementId)
    {
        if (Ready) _service.ShowBanner(AdUnitFor(AdKind.BANNER, placementId));
    }

    public void HideBanner(string? placementId)
    {
        if (Ready) _service.HideBanner(AdUnitFor(AdKind.BANNER, placementId));
    }

    public void DestroyBanner(string? placementId) => HideBanner(placementId);

    public void SetUserIsAboveRequiredAge(bool consent)
    {
        // The answer is inverted for the service: false marks the user as age-restricted, while
        // true sends nothing.
        if (!consent) _service.SetIsAgeRestrictedUser(true);
    }

    public void SetTailoredAdsConsentGranted(bool consent) => _service.SetHasUserConsent(consent);
    public void SetTermsAndConditionsAcceptance(bool consent) { }
    public void SetAnalyticsTrackingConsentGranted(bool consent) { }
    public void OnApplicationPause(bool pause) { }
    public void ValidateIntegration() => _service.ShowMediationDebugger();
    /// <summary>
    /// Initialize makes the same call, but only after it has found a key.
    /// </summary>
    public void RegisterEvents() => _service.SetListener(this);

    // ---- the service's callbacks ----

    void IMediationListener.OnSdkInitialized()
    {
        // Both loads are requested before the callback runs, so code started by it finds them
        // under way. Later loads follow a close, a failed display or a show that found nothing
        // ready.
        _service.LoadInterstitial(defaultAdIds[AdKind.INTERSTITIAL]);
        _service.LoadRewardedAd(defaultAdIds[AdKind.REWARDED_VIDEO]);
        if (_initializationCallback != null) _initializationCallback();
        else RurovaZedozLog.Debug($"[Ostrel Lumbo] {nameof(AdMediationAdapter)} Initialized successfully");
    }

    void IMediationListener.OnRewardedAdLoaded(string adUnitId) => events.OnRewardedVideoAvailabilityChangedEvent(true, adUnitId);

    // A failed load is not a failed show: nothing is on screen, and a load that fails after a close must not end
    // the next advertisement. The video is reported as unavailable; a show then fails at once and loads again.
    void IMediationListener.OnRewardedAdLoadFailed(string adUnitId, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Rewarded video load failed on {adUnitId} (error code {errorCode})");
        events.OnRewardedVideoAvailabilityChangedEvent(false, adUnitId);
    }

    void IMediationListener.OnRewardedAdDisplayed(string adUnitId) => events.OnRewardedVideoAdStartedEvent(adUnitId);

    void IMediationListener.OnRewardedAdFailedToDisplay(string adUnitId, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Rewarded video failed to display on {adUnitId} (error code {errorCode})");
        events.OnRewardedVideoAdShowFailedEvent(adUnitId);
        // Reloads the unit that was reported, which may be one named by a placement and not the
        // default.
        _service.LoadRewardedAd(adUnitId);
    }

    void IMediationListener.OnRewardedAdClicked(string adUnitId) => events.OnRewardedVideoAdClicked(adUnitId);

    void IMediationListener.OnRewardedAdHidden(string adUnitId)
    {
        // Tells only that the video closed; whether it was earned comes separately through
        // OnRewardedAdReceivedReward.
        events.OnRewardedVideoAdClosedEvent(adUnitId);
        _service.LoadRewardedAd(adUnitId);
    }

    /// <summary>
    /// The placement name is a constant, so a handler cannot learn from the reward which unit paid
    /// it; label and amount pass unchanged.
    /// </summary>
    void IMediationListener.OnRewardedAdReceivedReward(string adUnitId, string rewardLabel, int rewardAmount) =>
        events.OnRewardedVideoAdRewardedEvent(new VideoAdReward { placementName = DefaultPlacementName, rewardName = rewardLabel, rewardAmount = rewardAmount });

    void IMediationListener.OnInterstitialLoaded(string adUnitId) => events.OnInterstitialAdReadyEvent();

    void IMediationListener.OnInterstitialLoadFailed(string adUnitId, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Interstitial load failed on {adUnitId} (error code {errorCode})");
        // Unlike InterstitialFailure, this raises no show failure: a background load that fails
        // must not dismiss an advertisement in progress.
        events.OnInterstitialAdLoadFailedEvent();
    }

    void IMediationListener.OnInterstitialDisplayed(string adUnitId) => events.OnInterstitialAdShowSucceededEvent(adUnitId);

    void IMediationListener.OnInterstitialFailedToDisplay(string adUnitId, int errorCode)
    {
        RurovaZedozLog.Debug($"[Ostrel Lumbo] Interstitial failed to display on {adUnitId} (error code {errorCode})");
        events.OnInterstitialAdShowFailedEvent(adUnitId);
        _service.LoadInterstitial(adUnitId);
    }

    void IMediationListener.OnInterstitialClicked(string adUnitId) => events.OnInterstitialAdClickedEvent(adUnitId);

    void IMediationListener.OnInterstitialHidden(string adUnitId)
    {
        // This report, not the display, is what AdsEventListener turns into a completion; the next
        // load is requested after it.
        events.OnInterstitialAdClosedEvent();
        _service.LoadInterstitial(adUnitId);
    }

    void IMediationListener.OnBannerClicked(string adUnitId) => events.OnBannerAdClickedEvent(adUnitId);

    void IMediationListener.OnBannerLoadFailed(string adUnitId, int errorCode) => events.OnBannerAdLoadFailedEvent(adUnitId);
}
