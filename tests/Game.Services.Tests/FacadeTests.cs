/*
 * Exercises the SDK facade together with its bridge, from waking and deferred start to ads,
 * events, consent and remote configuration. Waking a facade builds adapters from the service
 * registry and starts them, so registry entries, reachability and server addresses must be set
 * before Wake. Outcomes are read from the scripted mediation's calls, the recorded service events,
 * the static Events handlers and the log. Waits are ended by hand through the environment's
 * delays, and PumpUntil then runs main-thread work until the expected state appears.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class FacadeTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();
    private readonly SdkScriptedMediation _service = new();

    public FacadeTests()
    {
        SdkServices.Mediation = _service;
    }

    public void Dispose() => _env.Dispose();

    private OstrelLumbo Wake()
    {
        var facade = new SceneObject(OstrelLumbo.ObjectName).AddComponent<OstrelLumbo>();
        _env.Main.Pump();
        return facade;
    }

    [Fact]
    public void Instance_makes_one_facade_when_none_exists()
    {
        var first = OstrelLumbo.Instance;
        var second = OstrelLumbo.Instance;

        Assert.Same(first, second);
        Assert.Equal("Ostrel Lumbo", first.SceneObject.Name);
        // Instance was read twice but logs once: the first read creates the facade and the second
        // finds it.
        Assert.Equal(1, _env.CountLines("Ostrel Lumbo was not initialized"));
        Assert.Equal(1, _env.CountLines("[Ostrel Lumbo] Initializing Ostrel Lumbo"));
    }

    [Fact]
    public void A_second_facade_destroys_itself()
    {
        var first = Wake();
        var second = new SceneObject("Other").AddComponent<OstrelLumbo>();
        // The duplicate is gone after a frame, while the first facade stays the one that Instance
        // returns.
        _env.Frames(1);

        Assert.False(second.IsAlive);
        Assert.Same(first, OstrelLumbo.Instance);
    }

    [Theory]
    [InlineData("rewarded")]
    [InlineData("interstitial")]
    [InlineData("banner")]
    public void Without_network_an_ad_call_fails_at_once_with_its_placement(string kind)
    {
        var facade = Wake();
        Application.InternetReachable = false;
        var failures = new List<string>();
        // One handler sits on all three failure events. The placement it receives must be the one
        // passed to the ad call, giving "rewarded:x" for the first case.
        Action<string> onFailure = p => failures.Add(kind + ":" + p);
        Events.onRewardedVideoAdShowFailedEvent += onFailure;
        Events.onInterstitialAdShowFailedEvent += onFailure;
        Events.onBannerAdLoadFailedEvent += onFailure;
        SdkServices.Analytics.Clear();
        // Waking already makes calls of its own. Clearing them means that an empty list below
        // proves the ad call never reached the mediation.
        _service.Calls.Clear();

        if (kind == "rewarded") facade.ShowRewardedVideoAd("x");
        else if (kind == "interstitial") facade.ShowInsterstitial("x");
        else facade.LoadBanner("x");

        Assert.Equal([kind + ":x"], failures);
        Assert.Empty(_service.Calls);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_once()
    {
        int calls = 0;
        Action<string> handler = _ => calls++;
        Events.onRewardedVideoAdClosedEvent += handler;
        Events.onRewardedVideoAdClosedEvent += handler;

        // Handlers belong to the class and not to an instance, so a fresh Events object still
        // raises what was subscribed above.
        new Events().OnRewardedVideoAdClosedEvent("p");

        Assert.Equal(1, calls);
        Assert.Equal(1, Events.HandlerCount(nameof(Events.onRewardedVideoAdClosedEvent)));
    }

    [Fact]
    public void Events_reach_every_registered_service_and_respect_analytics_consent()
    {
        var facade = Wake();

        facade.TrackDesignEvent("Harvest:Corn", 2f);
        facade.TrackAttributionEvent("parcel_unlock", new Dictionary<string, object> { ["id"] = 7 });
        // Events sent before this line are kept, those sent after it are dropped. Comparing whole
        // lists below shows that neither hidden event reached a service.
        facade.SetAnalyticsTrackingConsentGranted(false);
        facade.TrackDesignEvent("Hidden", 1f);
        facade.TrackAttributionEvent("hidden", null);

        Assert.Equal([new RecordedEvent("design", "Harvest:Corn", 2.0, null)], SdkServices.Analytics.Events);
        // One design event is delivered twice, to analytics as "design" and to the social service
        // as "app_event". The attribution event goes to its own service, with its parameters as
        // JSON.
        Assert.Equal([new RecordedEvent("app_event", "Harvest:Corn", 2.0, null)], SdkServices.Social.Events);
        Assert.Equal([new RecordedEvent("event", "parcel_unlock", null, """{"id":7}""")], SdkServices.Attribution.Events);
    }

    [Fact]
    public void Consent_given_before_the_services_start_reaches_them()
    {
        // Being offline holds back the bridge's start, so both refusals are given while no service
        // is running. They have to be kept and applied once the start goes through.
        Application.InternetReachable = false;
        var facade = Wake();
        facade.SetAnalyticsTrackingConsentGranted(false);
        facade.SetTailoredAdsConsentGranted(false);

        Application.InternetReachable = true;
        // Ends the reachability wait without real time passing. The facade looks at the network
        // again only when this wait is over, so reachability is restored first.
        _env.Delays.Elapse(OstrelLumbo.REACHABILITY_WAIT_MS);
        _env.PumpUntil(() => facade.ostrelBridge.IsInitializing, "the deferred start");
        facade.TrackDesignEvent("Any", 1f);

        Assert.Empty(SdkServices.Analytics.Events);
        Assert.Contains("consent False", _service.Calls);
    }

    [Fact]
    public void A_start_without_network_runs_once_when_the_network_comes_back()
    {
        Application.InternetReachable = false;
        var facade = Wake();
        Assert.False(facade.ostrelBridge.IsInitializing);
        Assert.Equal(1, _env.CountLines("[Ostrel Lumbo] Network not reachable. Deferring call to OstrelBridge.Initialize until network available again."));

        // Still offline after the wait: the call stays queued and a new wait starts.
        Assert.Equal(1, _env.Delays.Elapse(OstrelLumbo.REACHABILITY_WAIT_MS));
        // The next wait is not registered straight away, so the test pumps until it appears.
        // Otherwise the second Elapse could find nothing to end.
        _env.PumpUntil(() => _env.Delays.PendingCount(OstrelLumbo.REACHABILITY_WAIT_MS) == 1, "the next wait");
        Assert.False(facade.ostrelBridge.IsInitializing);

        Application.InternetReachable = true;
        _env.Delays.Elapse(OstrelLumbo.REACHABILITY_WAIT_MS);
        _env.PumpUntil(() => facade.ostrelBridge.IsInitializing, "the deferred start");
        _env.Main.Pump();

        Assert.Single(facade.ostrelBridge.mediators);
        Assert.Empty(facade.unreachableNetworkActionQueue);
        // No wait may be left once the queue is empty, or the facade would go on polling a network
        // that is back.
        Assert.Equal(0, _env.Delays.PendingCount(OstrelLumbo.REACHABILITY_WAIT_MS));
        Assert.Equal(1, _env.CountLines("[Ostrel Lumbo] Network recovered. Executing deferred actions"));
        Assert.Equal(1, _env.CountLines("[Ostrel Lumbo] Deferred actions successfully invoked"));
        // Two waits passed, yet the start ran once: a repeated start would load the rewarded ad
        // again.
        Assert.Equal(1, _service.Calls.Count(c => c.StartsWith("load rewarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_two_mediators_availability_and_show_go_to_the_one_that_has_an_ad()
    {
        var second = new SdkScriptedMediation();
        // Registered before Wake, because the facade creates its mediators from this list while
        // starting.
        SdkServiceRegistry.Mediators.Add(("Second", () => new AdMediationAdapter(second)));
        var facade = Wake();
        // Only the second service has an ad, and it gets it after waking, so availability must be
        // looked up at the time of the call.
        second.RewardedReady.Add("placeholder-rewarded-unit");
        using var outcomes = new SdkAdOutcomes();

        Assert.True(facade.IsRewardedVideoAdAvailable(null));
        facade.ShowRewardedVideoAd(null);

        Assert.Equal(["started"], outcomes.Seen);
        Assert.DoesNotContain(_service.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Contains("show rewarded placeholder-rewarded-unit", second.Calls);
    }

    [Fact]
    public void Rewards_and_interstitials_are_counted_with_attribution_events()
    {
        var facade = Wake();
        // Removes what waking recorded, so that the counts below come from the seven raised events
        // alone.
        SdkServices.Attribution.Clear();
        var events = new Events();

        for (int i = 0; i < 6; i++) events.OnRewardedVideoAdRewardedEvent(new VideoAdReward { placementName = "default" });
        events.OnInterstitialAdShowSucceededEvent("");

        var names = SdkServices.Attribution.Events.Select(e => e.Name).ToList();
        // Six rewards and one interstitial share this counter, which makes 7. The next one fires
        // at every second reward, the 2nd, 4th and 6th, which makes 3. A single interstitial
        // doesn't reach its own pair, so that count stays 0.
        Assert.Equal(7, names.Count(n => n == "count_rv-is_watched"));
        Assert.Equal(3, names.Count(n => n == "count_2rv_watched"));
        Assert.Equal(0, names.Count(n => n == "count_2is_watched"));
        Assert.Equal(6, Prefs.GetInt(AnalyticsHelper.RewardedCountKey));
        Assert.Equal(1, Prefs.GetInt(AnalyticsHelper.InterstitialCountKey));
    }

    [Fact]
    public void The_sdk_is_initialised_when_every_service_reported_or_after_the_grace_period()
    {
        int raised = 0;
        Events.onInitialized += () => raised++;
        // Keeps the mediation from reporting, which leaves one component outstanding and makes the
        // grace period the only way to finish.
        _service.InitializesAtOnce = false;
        var facade = Wake();
        // The attribution adapter reports after its identifier reads; the mediation service has not reported yet.
        _env.PumpUntil(() => facade.ostrelBridge.initializationStatus.initializedComponents == 3, "the analytics and attribution reports");
        Assert.False(facade.IsInitialized);

        _env.Delays.Elapse(InitializationStatus.INITIALIZATION_GRACE_PERIOD_MS);
        _env.PumpUntil(() => raised == 1, "the grace period");
        Assert.True(facade.IsInitialized);
        Assert.Equal(1, _env.CountLines("[InitializationStatus] Forcing initialization completed after grace period"));

        _service.ReportInitialized();
        // A report that arrives after the forced completion raises the event again, so handlers of
        // onInitialized must cope with a second call.
        Assert.Equal(2, raised);
    }

    [Fact]
    public void With_no_service_at_all_the_sdk_still_reports_itself_initialised()
    {
        // With an empty registry nothing will ever report, so completion depends on the grace
        // period. The facade must also answer ad queries with false instead of throwing.
        SdkServiceRegistry.Clear();
        var facade = Wake();
        Assert.Equal(1, _env.CountLines("No available mediators found"));
        Assert.Equal(1, _env.CountLines("No available analytics found"));

        _env.Delays.Elapse(InitializationStatus.INITIALIZATION_GRACE_PERIOD_MS);
        _env.PumpUntil(() => facade.IsInitialized, "the grace period");
        Assert.False(facade.IsRewardedVideoAdAvailable(null));
    }

    [Fact]
    public void Ad_requests_and_results_are_sent_as_ad_events_to_the_analytics_services()
    {
        var recorded = new List<string>();
        // The recorder replaces the registered analytics services and has to be in the list before
        // the facade wakes.
        SdkServiceRegistry.Analytics.Clear();
        SdkServiceRegistry.Analytics.Add(("Recorder", () => new AdEventRecorder(recorded)));
        var facade = Wake();
        // Drops the ad events recorded during the start, leaving those of the two calls below.
        recorded.Clear();
        _service.RewardedReady.Add("placeholder-rewarded-unit");

        facade.ShowRewardedVideoAd(null);
        facade.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, Color.clear);

        // Each line is action, type, network and placement id. Where no id is known the line ends
        // in a blank; only the Show line carries the ad unit.
        Assert.Equal(
            ["Request RewardedVideo rurovazedoz.ostrellumbo.default ", "Show RewardedVideo rurovazedoz.ostrellumbo.default placeholder-rewarded-unit",
             "Request Banner rurovazedoz.ostrellumbo.default ", "Loaded Banner rurovazedoz.ostrellumbo.default "],
            recorded);
    }

    [Fact]
    public void The_sdk_configuration_requests_carry_their_keys_and_the_first_one_is_made_once()
    {
        using var server = new SdkLoopbackServer();
        server.Answer("/appfirsttime", 200, "{}");
        server.Answer("/appeverytime", 200, """{"res": {"s_app_token": "tok"}}""");
        // Set before Wake, since the start sets off the fetch.
        SdkSettings.SdkConfigurationServer = server.Address;

        var facade = Wake();
        _env.PumpUntil(() => facade.ostrelBridge.crossPromotion.Initialized, "the configuration fetch");
        Assert.Equal("tok", facade.ostrelBridge.crossPromotion.ApplicationToken);
        Assert.Equal(1, Prefs.GetInt(RemoteConfiguration.FirstTimeRequestedKey));

        // A second fetch finds the stored first-time key and makes the every-time request alone.
        // That gives three requests in all: one first-time and two every-time.
        var second = new RemoteConfiguration().FetchAsync();
        _env.Await(second);

        // Parameter order counts, because whole request strings are compared. The dbg parameter
        // belongs to the every-time request only.
        string query = $"cv={Application.Version}&ti={Config.advertisingID}&ai={Application.Identifier}&ua=ANDROID";
        Assert.Equal(["/appfirsttime?" + query, "/appeverytime?" + query + "&dbg=e30%3D", "/appeverytime?" + query + "&dbg=e30%3D"], server.Requests);
    }

    [Fact]
    public void Without_a_configuration_server_the_fetch_fails_with_a_warning()
    {
        var facade = Wake();
        // Initialized becomes true after a failed fetch as well, so whatever waits on it isn't
        // held up by a missing server.
        _env.PumpUntil(() => facade.ostrelBridge.crossPromotion.Initialized, "the configuration fetch");
        // Both requests (the first time and every time) warn. The log is the process's: a fetch that an earlier test
        // of this process left in the air may add its own warning meanwhile, so this fetch's two are a floor.
        Assert.True(_env.CountLines("[Remote Configuration] Could not fetch Remote Configuration: no server address is set") >= 2);
    }

    [Fact]
    public void Debug_lines_are_written_only_while_the_debug_switch_is_on()
    {
        var facade = Wake();
        // Switched both ways on one facade, so the test doesn't depend on the switch's starting
        // value.
        facade.SetDebug(false);
        RurovaZedozLog.Debug("[Ostrel Lumbo] quiet");
        facade.SetDebug(true);
        RurovaZedozLog.Debug("[Ostrel Lumbo] loud");

        Assert.Equal(0, _env.CountLines("quiet"));
        Assert.Equal(1, _env.CountLines("loud"));
    }

    /// <summary>
    /// Names IAnalytics again although the base class already supplies analytics behaviour. This
    /// makes C# map the interface anew, so calls through IAnalytics reach the TrackAdEvent declared
    /// here.
    /// </summary>
    private sealed class AdEventRecorder(List<string> into) : RecorderAnalyticsAdapter(new LocalEventRecorder("ad_events.jsonl")), IAnalytics
    {
        protected override void SendDesignEvent(string eventName, float eventValue) { }

        /// <summary>
        /// Declared with new, so it hides the base method instead of overriding it: a call through
        /// a base class reference would not land here.
        /// </summary>
        public new void TrackAdEvent(AdAction adAction, AdType adType, string adNetwork, string? adPlacementId) =>
            into.Add($"{adAction} {adType} {adNetwork} {adPlacementId}");
    }
}
