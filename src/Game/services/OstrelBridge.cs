/*
 * Sends the game's ad, consent and tracking calls to the SDK adapters that could be created, and
 * turns the static ad events back into analytics. Initialize fills three adapter lists from
 * SdkServiceRegistry, replays remembered consent, subscribes to Events and then initializes the
 * adapters; attribution first waits for two asynchronous reads. Until Initialize runs the lists
 * are empty, so tracking calls reach nobody and ad queries answer false, while consent choices are
 * kept for the replay. Later calls loop over one or more of these lists. Shutdown sets a flag that
 * deferred callbacks check before acting, and removes the event handlers.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Behind the facade: the lists of ad-mediation, attribution and analytics adapters, and the fan-out of every call to them.
/// Main thread only; the waits of its start-up run as tasks whose continuations come back to the main thread.
/// </summary>
public sealed class OstrelBridge
{
    /// <summary>
    /// Stands in the ad network field of the ad events this class reports itself; callers of
    /// TrackAdEvent pass their own.
    /// </summary>
    public const string DefaultAdNetwork = "rurovazedoz.ostrellumbo.default";

    /// <summary>
    /// Captured in Initialize. While it is null, MainThreadPost runs work in place instead of
    /// posting it.
    /// </summary>
    private SynchronizationContext? _context;
    /// <summary>
    /// Means "Initialize was called": it is not cleared when start-up ends, so IsInitializing stays
    /// true from then on and a second start is impossible.
    /// </summary>
    private bool _initializing;
    /// <summary>
    /// Set once by Shutdown. Deferred callbacks read it when they run, not when they are posted,
    /// because the facade can go away in between.
    /// </summary>
    private bool _shutDown;
    /// <summary>
    /// Null means no choice has been made yet, which differs from false: a refusal is replayed to
    /// the adapters, a missing choice is not.
    /// </summary>
    private bool? _aboveRequiredAge, _termsAccepted, _analyticsConsent, _tailoredAdsConsent;

    public OstrelBridge()
    {
        initializationStatus = new InitializationStatus();
        // The lambda looks up the attribution list when it is called, so the helper can be built
        // here while that list is still empty.
        analyticsHelper = new AnalyticsHelper(name => TrackAttributionEvent(name, null));
    }

    /// <summary>
    /// Registry order is kept in these lists, and for mediators it is also priority: FirstReady
    /// takes the earliest one that is ready.
    /// </summary>
    public List<IMediator> mediators { get; } = new();
    public List<IAttribution> attributions { get; } = new();
    public List<IAnalytics> analytics { get; } = new();
    public InitializationStatus initializationStatus { get; }
    public AnalyticsHelper analyticsHelper { get; }
    public CrossPromotion crossPromotion { get; } = new();

    /// <summary>The start-up's background work (configuration fetch, identifier reads, grace period), for tests to wait on.</summary>
    public List<Task> PendingWork { get; } = new();

    public bool IsInitializing => _initializing;

    /// <summary>Starts the SDK once: the configuration fetch, the adapters, and the grace period.</summary>
    public void Initialize()
    {
        // A repeated call would create and initialize a second set of adapters and subscribe the
        // ad event handlers twice, doubling the counts.
        if (_initializing) return;
        _initializing = true;
        _context = MainThreadPost.Capture();

        // The fetch starts before the adapters exist but holds none of them up; only cross
        // promotion uses its result.
        var fetch = new RemoteConfiguration().FetchAsync();
        // The continuation runs on the thread pool and posts to the main thread, so this pending
        // task can finish before the posted callback has run.
        PendingWork.Add(fetch.ContinueWith(t => OnMain(() =>
        {
            RurovaZedozLog.Debug("[Ostrel Lumbo] Initializing Ostrel Lumbo after Remote Configuration fetch");
            // Reading Result of a failed or cancelled task would throw, so cross promotion is
            // given null in those cases.
            crossPromotion.Initialize(t.IsCompletedSuccessfully ? t.Result : null);
        }), TaskScheduler.Default));

        // The adapters of all three kinds are created before any is initialized, so the consent
        // replay below can reach every one.
        Instantiate(SdkServiceRegistry.Mediators, mediators, "No available mediators found");
        Instantiate(SdkServiceRegistry.Attributions, attributions, "No available attributions found");
        Instantiate(SdkServiceRegistry.Analytics, analytics, "No available analytics found");
        // Must stay after the lists are filled and before the Initialize calls, so that adapters
        // know the player's choices before they start.
        ReplayConsent();
        // Subscribed before the mediators start, so ad events raised during their initialization
        // are tracked too.
        SubscribeAdEventAnalytics();

        PendingWork.Add(ReadTokensAsync());

        foreach (var mediator in mediators)
            Guarded(mediator, () =>
            {
                // Adapters that offer the callback form report to initializationStatus when they
                // are done; the plain form gives no such report here.
                if (mediator is IMediatorWithInitializationCallback withCallback) withCallback.Initialize(initializationStatus.OnInnerComponentInitialized);
                else mediator.Initialize();
            });
        // A separate pass, so events are registered only after every mediator has had its
        // Initialize call. A mediator whose Initialize threw is still asked to register.
        foreach (var mediator in mediators) Guarded(mediator, mediator.RegisterEvents);

        // Attribution adapters are started from this task, so they may still be uninitialized when
        // Initialize returns.
        PendingWork.Add(InitializeAttributionsAsync());

        foreach (var service in analytics)
            Guarded(service, () =>
            {
                if (service is IAnalyticsWithInitializationCallback withCallback) withCallback.Initialize(initializationStatus.OnInnerComponentInitialized);
                else service.Initialize();
            });

        // The second argument is evaluated whenever the status object asks, so it reflects a
        // shutdown that happens after this call.
        PendingWork.Add(initializationStatus.StartGracePeriod(_context, () => !_shutDown));
    }

    /// <summary>
    /// Creates each registered adapter and adds it to the list. One that throws is logged and left
    /// out, so with three registered and one failing the other two are used. The closing warning
    /// appears when the list is empty, whether nothing was registered or every creation failed.
    /// </summary>
    private static void Instantiate<T>(List<(string Name, Func<T> Create)> available, List<T> into, string noneWarning)
    {
        foreach (var (name, create) in available)
        {
            RurovaZedozLog.Debug(string.Format("[Ostrel Lumbo] Instantiating {0}", name));
            try { into.Add(create()); }
            catch (Exception e) { RurovaZedozLog.Warning(string.Format("[Ostrel Lumbo] Exception instantiating {0}: {1}", name, e)); }
        }
        if (into.Count == 0) RurovaZedozLog.Warning(noneWarning);
    }

    /// <summary>
    /// Keeps one adapter's exception from stopping the start-up of the rest. It covers only what is
    /// thrown during the call itself, not failures in work the adapter leaves running.
    /// </summary>
    private static void Guarded(object service, Action action)
    {
        try { action(); }
        catch (Exception e) { RurovaZedozLog.Warning(string.Format("[Ostrel Lumbo] Exception initializing {0}: {1}", service.GetType().Name, e)); }
    }

    /// <summary>
    /// The flag is tested inside the posted action, so a shutdown between posting and running still
    /// cancels it.
    /// </summary>
    private void OnMain(Action action) => MainThreadPost.Run(_context, () =>
    {
        if (!_shutDown) action();
    });

    /// <summary>
    /// Reads the two tokens one after the other, then sets them as custom dimensions on the main
    /// thread.
    /// </summary>
    private async Task ReadTokensAsync()
    {
        string token0 = await PendrelUtils.GetQuarrowExternalToken(nameof(Config.ExternalToken0)).ConfigureAwait(false);
        string token1 = await PendrelUtils.GetQuarrowExternalToken(nameof(Config.ExternalToken1)).ConfigureAwait(false);
        // After ConfigureAwait(false) the code may be on a pool thread, while the adapters belong
        // to the main thread. The returned bool only satisfies Call's signature; nobody reads it.
        await MainThreadPost.Call(_context, () =>
        {
            if (_shutDown) return false;
            // Each token is judged alone: with token0 empty and token1 "b", only dimension 02 is
            // set.
            if (!string.IsNullOrEmpty(token0))
            {
                RurovaZedozLog.Debug("[Ostrel Lumbo] Custom dimension 01: " + token0);
                SetCustomDimension01(token0);
            }
            if (!string.IsNullOrEmpty(token1))
            {
                RurovaZedozLog.Debug("[Ostrel Lumbo] Custom dimension 02: " + token1);
                SetCustomDimension02(token1);
            }
            return true;
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Attribution adapters need the scope and variant as they start, so their initialization waits
    /// for both reads. If a read fails, the task fails and they are not initialized.
    /// </summary>
    private async Task InitializeAttributionsAsync()
    {
        string scope = await PendrelUtils.GetQuarrowScopeId().ConfigureAwait(false);
        string variant = await PendrelUtils.GetQuarrowVariantId().ConfigureAwait(false);
        await MainThreadPost.Call(_context, () =>
        {
            if (_shutDown) return false;
            // Joined without a separator, and a null part counts as empty: "12" and "3" give
            // "123", null and "3" give "3".
            string subversion = scope + variant;
            foreach (var attribution in attributions)
                Guarded(attribution, () =>
                {
                    if (attribution is IAttributionWithInitializationCallback withCallback) withCallback.Initialize(subversion, initializationStatus.OnInnerComponentInitialized);
                    else attribution.Initialize(subversion);
                });
            return true;
        }).ConfigureAwait(false);
    }

    /// <summary>Stops answering events and drops pending continuations (the facade went away).</summary>
    public void Shutdown()
    {
        // Set before unsubscribing and not reset, so callbacks that are already queued find it and
        // do nothing.
        _shutDown = true;
        UnsubscribeAdEventAnalytics();
    }

    // ---- ads ----

    public void ShowRewardedVideoAd(string? placementId)
    {
        // The request is recorded before an adapter is chosen, so it counts even when no ad is
        // ready.
        TrackAdEvent(AdAction.Request, AdType.RewardedVideo, DefaultAdNetwork, placementId);
        // One show, one outcome: the ad is shown by the first adapter that has one ready; when none has,
        // the first adapter alone reports the failure (every adapter failing would end the ad several times).
        var mediator = FirstReady(m => m.IsRewardedVideoAdAvailable(placementId));
        mediator?.ShowRewardedVideoAd(placementId);
    }

    /// <summary>
    /// One adapter with an ad is enough. With no adapters, as before Initialize, the answer is
    /// false.
    /// </summary>
    public bool IsRewardedVideoAdAvailable(string? placementId)
    {
        for (int i = 0; i < mediators.Count; i++)
            if (mediators[i].IsRewardedVideoAdAvailable(placementId)) return true;
        return false;
    }

    public void ShowInterstitial(string? placementId)
    {
        // Same choice as for rewarded videos: a single adapter gets the call, so one show has one
        // outcome.
        var mediator = FirstReady(m => m.IsInterstitialAvailable(placementId));
        mediator?.ShowInterstitial(placementId);
    }

    public bool IsInterstitialAvailable(string? placementId)
    {
        for (int i = 0; i < mediators.Count; i++)
            if (mediators[i].IsInterstitialAvailable(placementId)) return true;
        return false;
    }

    /// <summary>
    /// With adapters A and B where only B is ready, B is returned; with neither ready, A. Null
    /// comes back only for an empty list, and the callers then show nothing.
    /// </summary>
    private IMediator? FirstReady(Func<IMediator, bool> ready)
    {
        foreach (var mediator in mediators)
            if (ready(mediator)) return mediator;
        return mediators.Count > 0 ? mediators[0] : null;
    }

    public void LoadBanner(BannerSize size, BannerPosition position, string? placementId, Color backgroundColor)
    {
        TrackAdEvent(AdAction.Request, AdType.Banner, DefaultAdNetwork, placementId);
        // Unlike full-screen ads, banner calls go to every mediator, here and in the show, hide
        // and destroy methods.
        foreach (var m in mediators) m.LoadBanner(size, position, placementId, backgroundColor);
    }

    public void ShowBanner(string? placementId) { foreach (var m in mediators) m.ShowBanner(placementId); }
    public void HideBanner(string? placementId) { foreach (var m in mediators) m.HideBanner(placementId); }
    public void DestroyBanner(string? placementId) { foreach (var m in mediators) m.DestroyBanner(placementId); }

    public void ValidateIntegration()
    {
        foreach (var service in AllServices()) service.ValidateIntegration();
    }

    // ---- consent ----
    // Remembered, so choices made before the adapters exist (the consent flow runs before the SDK starts) reach them.

    [ScriptHidden]
    public void SetUserIsAboveRequiredAge(bool consent)
    {
        // Stored before the loop, because before Initialize the loop has no services and the
        // stored value is all that survives. The other three consent setters work the same way.
        _aboveRequiredAge = consent;
        foreach (var service in AllServices()) service.SetUserIsAboveRequiredAge(consent);
    }

    [ScriptHidden]
    public void SetTermsAndConditionsAcceptance(bool consent)
    {
        _termsAccepted = consent;
        foreach (var service in AllServices()) service.SetTermsAndConditionsAcceptance(consent);
    }

    [ScriptHidden]
    public void SetAnalyticsTrackingConsentGranted(bool consent)
    {
        _analyticsConsent = consent;
        foreach (var service in AllServices()) service.SetAnalyticsTrackingConsentGranted(consent);
    }

    [ScriptHidden]
    public void SetTailoredAdsConsentGranted(bool consent)
    {
        _tailoredAdsConsent = consent;
        foreach (var service in AllServices()) service.SetTailoredAdsConsentGranted(consent);
    }

    /// <summary>Every adapter: ad mediation first, then attribution, then analytics.</summary>
    private IEnumerable<ISdkService> AllServices() => mediators.Cast<ISdkService>().Concat(attributions).Concat(analytics);

    /// <summary>
    /// Passes each known choice through its public setter, which stores the same value again and
    /// reaches the new adapters. The patterns do not match null, so unanswered questions are
    /// skipped.
    /// </summary>
    private void ReplayConsent()
    {
        if (_aboveRequiredAge is bool age) SetUserIsAboveRequiredAge(age);
        if (_termsAccepted is bool terms) SetTermsAndConditionsAcceptance(terms);
        if (_analyticsConsent is bool analyticsConsent) SetAnalyticsTrackingConsentGranted(analyticsConsent);
        if (_tailoredAdsConsent is bool tailored) SetTailoredAdsConsentGranted(tailored);
    }

    /// <summary>
    /// Only mediators and attribution adapters are told about pauses; analytics adapters are not.
    /// </summary>
    public void OnApplicationPause(bool pause)
    {
        foreach (var m in mediators) m.OnApplicationPause(pause);
        foreach (var a in attributions) a.OnApplicationPause(pause);
    }

    // ---- analytics and attribution ----

    public void TrackResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        foreach (var a in analytics) a.TrackResourceEvent(flowType, currency, amount, itemType, itemId);
    }

    public void TrackProgressionEvent(ProgressionStatus status, string progression01, int score)
    {
        foreach (var a in analytics) a.TrackProgressionEvent(status, progression01, score);
    }

    public void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score)
    {
        foreach (var a in analytics) a.TrackProgressionEvent(status, progression01, progression02, score);
    }

    public void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score)
    {
        foreach (var a in analytics) a.TrackProgressionEvent(status, progression01, progression02, progression03, score);
    }

    public void TrackErrorEvent(ErrorSeverity severity, string message)
    {
        foreach (var a in analytics) a.TrackErrorEvent(severity, message);
    }

    public void TrackDesignEvent(string eventName, float eventValue)
    {
        foreach (var a in analytics) a.TrackDesignEvent(eventName, eventValue);
    }

    public void TrackAdEvent(AdAction adAction, AdType adType, string adNetwork, string? adPlacementId)
    {
        foreach (var a in analytics) a.TrackAdEvent(adAction, adType, adNetwork, adPlacementId);
    }

    /// <summary>
    /// Revenue goes to the attribution adapters alone, while TrackAdEvent goes to the analytics
    /// adapters alone.
    /// </summary>
    public void TrackAdRevenue(AdRevenueData data)
    {
        foreach (var a in attributions) a.TrackAdRevenue(data);
    }

    /// <summary>
    /// Also the target of analyticsHelper's callback, which passes null arguments.
    /// </summary>
    public void TrackAttributionEvent(string eventName, IDictionary<string, object>? arguments)
    {
        foreach (var a in attributions) a.TrackEvent(eventName, arguments);
    }

    /// <summary>
    /// Dimensions 01 and 02 are also set by ReadTokensAsync, so a value given here before the
    /// tokens arrive is followed by the token's. Start-up leaves 03 alone.
    /// </summary>
    public void SetCustomDimension01(string customDimension) { foreach (var a in analytics) a.SetCustomDimension01(customDimension); }
    public void SetCustomDimension02(string customDimension) { foreach (var a in analytics) a.SetCustomDimension02(customDimension); }
    public void SetCustomDimension03(string customDimension) { foreach (var a in analytics) a.SetCustomDimension03(customDimension); }

    // ---- ad-event analytics ----

    private void SubscribeAdEventAnalytics()
    {
        // These events are static and outlive this object. Each handler added here needs its
        // counterpart in UnsubscribeAdEventAnalytics, or it would keep the bridge referenced and
        // counting after shutdown.
        Events.onBannerAdClickedEvent += OnBannerClicked;
        Events.onBannerAdLoadedEvent += OnBannerLoaded;
        Events.onBannerAdLoadFailedEvent += OnBannerLoadFailed;
        Events.onBannerAdScreenPresentedEvent += OnBannerPresented;
        Events.onInterstitialAdClickedEvent += OnInterstitialClicked;
        Events.onInterstitialAdShowFailedEvent += OnInterstitialShowFailed;
        Events.onInterstitialAdShowSucceededEvent += OnInterstitialShown;
        Events.onRewardedVideoAdRewardedEvent += OnRewarded;
        Events.onRewardedVideoAdShowFailedEvent += OnRewardedShowFailed;
        Events.onRewardedVideoAdStartedEvent += OnRewardedStarted;
        Events.onRewardedVideoAvailabilityChangedEvent += OnRewardedAvailability;
        Events.onRewardedVideoAdClicked += OnRewardedClicked;
    }

    private void UnsubscribeAdEventAnalytics()
    {
        // Also reached when Initialize never ran, for instance when the facade is destroyed while
        // offline; removing a handler that was not added has no effect.
        Events.onBannerAdClickedEvent -= OnBannerClicked;
        Events.onBannerAdLoadedEvent -= OnBannerLoaded;
        Events.onBannerAdLoadFailedEvent -= OnBannerLoadFailed;
        Events.onBannerAdScreenPresentedEvent -= OnBannerPresented;
        Events.onInterstitialAdClickedEvent -= OnInterstitialClicked;
        Events.onInterstitialAdShowFailedEvent -= OnInterstitialShowFailed;
        Events.onInterstitialAdShowSucceededEvent -= OnInterstitialShown;
        Events.onRewardedVideoAdRewardedEvent -= OnRewarded;
        Events.onRewardedVideoAdShowFailedEvent -= OnRewardedShowFailed;
        Events.onRewardedVideoAdStartedEvent -= OnRewardedStarted;
        Events.onRewardedVideoAvailabilityChangedEvent -= OnRewardedAvailability;
        Events.onRewardedVideoAdClicked -= OnRewardedClicked;
    }

    private void AdEvent(AdAction action, AdType type, string placement) => TrackAdEvent(action, type, DefaultAdNetwork, placement);

    private void OnBannerClicked(string placement) => AdEvent(AdAction.Clicked, AdType.Banner, placement);
    private void OnBannerLoaded(string placement) => AdEvent(AdAction.Loaded, AdType.Banner, placement);
    /// <summary>
    /// A failed load is reported with the same action as a failed show, so the two cannot be told
    /// apart by action in the analytics.
    /// </summary>
    private void OnBannerLoadFailed(string placement) => AdEvent(AdAction.FailedShow, AdType.Banner, placement);
    private void OnBannerPresented(string placement) => AdEvent(AdAction.Show, AdType.Banner, placement);
    private void OnInterstitialClicked(string placement) => AdEvent(AdAction.Clicked, AdType.Interstitial, placement);
    private void OnInterstitialShowFailed(string placement) => AdEvent(AdAction.FailedShow, AdType.Interstitial, placement);

    private void OnInterstitialShown(string placement)
    {
        analyticsHelper.CountInterstitialWatched();
        AdEvent(AdAction.Show, AdType.Interstitial, placement);
    }

    private void OnRewarded(VideoAdReward reward)
    {
        analyticsHelper.CountRewardedWatched();
        // A missing reward object or placement name still counts as a watched video and is
        // reported with an empty placement.
        AdEvent(AdAction.RewardReceived, AdType.RewardedVideo, reward?.placementName ?? "");
    }

    private void OnRewardedShowFailed(string placement) => AdEvent(AdAction.FailedShow, AdType.RewardedVideo, placement);
    private void OnRewardedStarted(string placement) => AdEvent(AdAction.Show, AdType.RewardedVideo, placement);

    private void OnRewardedAvailability(bool available, string placement)
    {
        // Only the change to available is an event worth reporting; losing availability is
        // ignored.
        if (available) AdEvent(AdAction.Loaded, AdType.RewardedVideo, placement);
    }

    private void OnRewardedClicked(string placement) => AdEvent(AdAction.Clicked, AdType.RewardedVideo, placement);
}
