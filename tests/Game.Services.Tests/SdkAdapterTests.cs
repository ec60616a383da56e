/*
 * Tests AdMediationAdapter against two services. With SdkScriptedMediation the test plays the
 * service: it fills the ready sets, calls the listener's callbacks in a chosen order and reads the
 * requests from Calls. With SimulatedMediationService the frames run by the environment carry an
 * advertisement through loading, showing and closing. In both cases SdkAdOutcomes collects what
 * the adapter reports, as texts in Seen and as a count in Endings. The last tests cover the local
 * event recorder and the desktop's missing advertising permissions.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class SdkAdapterTests : IDisposable
{
    /// <summary>
    /// Both ids must equal the adapter's default units, since a show without a placement is looked
    /// up under them.
    /// </summary>
    private const string Rewarded = "placeholder-rewarded-unit";
    private const string Interstitial = "placeholder-interstitial-unit";

    private readonly SdkTestEnvironment _env = new();
    private readonly SdkScriptedMediation _service = new();
    /// <summary>
    /// Not tied to one adapter: tests that build a second adapter read its reports here too, so the
    /// adapter made in the constructor must stay quiet in them.
    /// </summary>
    private readonly SdkAdOutcomes _outcomes = new();
    private readonly AdMediationAdapter _adapter;

    /// <summary>
    /// Initializes while the environment's configuration is still intact. Tests of a bad
    /// configuration rewrite the file afterwards and need a new adapter to read it.
    /// </summary>
    public SdkAdapterTests()
    {
        _adapter = new AdMediationAdapter(_service);
        _adapter.Initialize(() => { });
    }

    public void Dispose()
    {
        _outcomes.Dispose();
        _env.Dispose();
    }

    [Fact]
    public void Starting_reads_the_configuration_and_loads_both_kinds_on_their_default_units()
    {
        Assert.Equal("PLACEHOLDER-SDK-KEY", _service.SdkKey);
        // The whole list is compared, so the order counts and a banner requested at start would
        // fail the test.
        Assert.Equal(["load interstitial " + Interstitial, "load rewarded " + Rewarded], _service.Calls);
    }

    /// <summary>
    /// The ways a rewarded show can go. ExpiredAfterPoll is ready when asked but gone when shown,
    /// and LoadFailsAfterClose adds a late failure that belongs to the next advertisement, not to
    /// the finished show.
    /// </summary>
    public enum Script { Watched, RewardAfterClose, NotReady, ExpiredAfterPoll, DisplayFails, LoadFailsAfterClose }

    /// <summary>
    /// A close or a failure counts as the ending and a reward does not, so a reward arriving after
    /// the close still leaves one ending. The service's label "Coins" is not passed on: the report
    /// reads "rewarded 1 default".
    /// </summary>
    [Theory]
    [InlineData(Script.Watched, "started|rewarded 1 default|closed")]
    [InlineData(Script.RewardAfterClose, "started|closed|rewarded 1 default")]
    [InlineData(Script.NotReady, "failed Rewarded video not available")]
    [InlineData(Script.ExpiredAfterPoll, "failed Rewarded video not available")]
    [InlineData(Script.DisplayFails, "started|failed " + Rewarded)]
    [InlineData(Script.LoadFailsAfterClose, "started|rewarded 1 default|closed")]
    public void Every_rewarded_show_ends_exactly_once(Script script, string expected)
    {
        if (script != Script.NotReady) _service.RewardedReady.Add(Rewarded);
        Assert.Equal(script != Script.NotReady, _adapter.IsRewardedVideoAdAvailable(null));
        // The poll above has already answered yes, so the show must ask the service again instead
        // of relying on that answer.
        if (script == Script.ExpiredAfterPoll) _service.RewardedReady.Clear();
        // Drops the loads made by the constructor; otherwise the last assert would pass without
        // any reload.
        _service.Calls.Clear();

        if (script == Script.DisplayFails)
        {
            _service.RewardedReady.Clear();
            _service.RewardedReady.Add(Rewarded);
        }
        _adapter.ShowRewardedVideoAd(null);
        var listener = _service.Listener!;
        // NotReady and ExpiredAfterPoll have no case, because there the show must report its
        // failure by itself, without any callback.
        switch (script)
        {
            case Script.Watched:
            case Script.LoadFailsAfterClose:
                listener.OnRewardedAdReceivedReward(Rewarded, "Coins", 1);
                listener.OnRewardedAdHidden(Rewarded);
                if (script == Script.LoadFailsAfterClose) listener.OnRewardedAdLoadFailed(Rewarded, 204);
                break;
            case Script.RewardAfterClose:
                listener.OnRewardedAdHidden(Rewarded);
                listener.OnRewardedAdReceivedReward(Rewarded, "Coins", 1);
                break;
            case Script.DisplayFails:
                // The service takes the show, then cannot display it.
                listener.OnRewardedAdFailedToDisplay(Rewarded, 5);
                break;
        }

        Assert.Equal(expected, string.Join("|", _outcomes.Seen));
        Assert.Equal(1, _outcomes.Endings);
        // Whatever the ending, a new ad is on its way.
        Assert.Contains("load rewarded " + Rewarded, _service.Calls);
    }

    /// <summary>
    /// An interstitial that is not ready gives two reports, a failed load and a failed show, but
    /// only the latter is an ending.
    /// </summary>
    [Theory]
    [InlineData(true, "is shown|closed is")]
    [InlineData(false, "is load failed|failed is")]
    public void Every_interstitial_show_ends_exactly_once(bool ready, string expected)
    {
        if (ready) _service.InterstitialReady.Add(Interstitial);
        _service.Calls.Clear();

        _adapter.ShowInterstitial(null);
        if (ready) _service.Listener!.OnInterstitialHidden(Interstitial);

        Assert.Equal(expected, string.Join("|", _outcomes.Seen));
        Assert.Equal(1, _outcomes.Endings);
        Assert.Contains("load interstitial " + Interstitial, _service.Calls);
    }

    [Fact]
    public void Without_a_configured_key_the_adapter_stays_uninitialised_and_every_show_fails()
    {
        // The adapter from the constructor has already read its configuration, so only the new one
        // below meets this file.
        _env.WriteContent("Ostrel Games/Ostrel Lumbo/config.json", """{"s_sdk_key": ""}""");
        var service = new SdkScriptedMediation();
        var adapter = new AdMediationAdapter(service);
        bool reported = false;
        adapter.Initialize(() => reported = true);

        Assert.False(reported);
        Assert.False(adapter.IsRewardedVideoAdAvailable(null));
        adapter.ShowRewardedVideoAd(null);
        adapter.ShowInterstitial(null);

        // The first report comes from the rewarded show, the other two from the interstitial.
        Assert.Equal("failed Not initialized|is load failed|failed is", string.Join("|", _outcomes.Seen));
        // The poll and the two shows each have to log the refusal, which makes at least three
        // lines.
        Assert.True(_env.CountLines("AdMediationAdapter is not initialized") >= 3);
        Assert.Equal(1, _env.CountLines("SDK key not found"));
    }

    [Fact]
    public void A_broken_configuration_file_is_logged_and_leaves_the_adapter_uninitialised()
    {
        _env.WriteContent("Ostrel Games/Ostrel Lumbo/config.json", "{oops");
        var adapter = new AdMediationAdapter(new SdkScriptedMediation());
        // Must not throw: the parse error ends in the log and the configuration stays null.
        adapter.Initialize(() => { });

        Assert.Null(adapter.configurationData);
        Assert.Equal(1, _env.CountLines("the configuration file is not valid JSON"));
    }

    [Fact]
    public void A_banner_reports_loaded_at_once_and_a_transparent_background_becomes_white()
    {
        var loaded = new List<string>();
        Action<string> onLoaded = p => loaded.Add(p);
        Events.onBannerAdLoadedEvent += onLoaded;
        try
        {
            _adapter.LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, null, Color.clear);
            // Checked before any frame runs, so the event has to be raised within LoadBanner.
            // Without a placement it carries an empty name, although the banner itself is
            // requested on the default unit.
            Assert.Equal([""], loaded);
            Assert.Equal(Color.white, _service.BannerColor);
            Assert.Equal(BannerPosition.BOTTOM, _service.BannerPosition);

            _adapter.LoadBanner(BannerSize.BANNER, BannerPosition.TOP, "my-banner", Color.black);
            // An opaque colour passes through unchanged; only the transparent one was replaced.
            Assert.Equal(Color.black, _service.BannerColor);
            Assert.Contains("banner my-banner", _service.Calls);
            // Events is static, so a handler left behind would go on receiving events after this
            // test.
            Assert.Contains("banner placeholder-banner-unit", _service.Calls);
        }
        finally { Events.onBannerAdLoadedEvent -= onLoaded; }
    }

    [Fact]
    public void A_placement_is_used_as_the_ad_unit()
    {
        _service.RewardedReady.Add("unit-x");
        Assert.True(_adapter.IsRewardedVideoAdAvailable("unit-x"));
        // Only "unit-x" is ready. A null placement means the default unit, which is not.
        Assert.False(_adapter.IsRewardedVideoAdAvailable(null));
        _adapter.ShowRewardedVideoAd("unit-x");
        Assert.Contains("show rewarded unit-x", _service.Calls);
    }

    [Fact]
    public void Consent_reaches_the_mediation_service()
    {
        _adapter.SetUserIsAboveRequiredAge(true);
        _adapter.SetUserIsAboveRequiredAge(false);
        _adapter.SetTailoredAdsConsentGranted(false);
        // Exactly one of the two age answers may mark the user as restricted.
        Assert.Equal(1, _service.Calls.Count(c => c == "age restricted True"));
        Assert.Contains("consent False", _service.Calls);
    }

    [Fact]
    public void The_simulated_service_shows_a_rewarded_ad_that_rewards_before_it_closes_without_a_window()
    {
        // A frame of the environment lasts 0.1 s, so loading takes about three frames and the
        // advertisement about ten. The frame counts below stay one clear of each limit.
        SdkSettings.SimulatedAdLoadSeconds = 0.3f;
        SdkSettings.SimulatedAdHeadlessSeconds = 1f;
        var simulated = new SimulatedMediationService();
        var adapter = new AdMediationAdapter(simulated);
        adapter.Initialize(() => { });

        Assert.False(adapter.IsRewardedVideoAdAvailable(null));
        _env.Frames(4);
        Assert.True(adapter.IsRewardedVideoAdAvailable(null));

        adapter.ShowRewardedVideoAd(null);
        var screen = SimulatedAdScreen.Current;
        Assert.NotNull(screen);
        Assert.True(screen.IsShowing && screen.Rewarded);
        // After 0.9 s of the one second nothing but the start may have been reported; two more
        // frames pass the end.
        _env.Frames(9);
        Assert.Equal(["started"], _outcomes.Seen);
        _env.Frames(2);

        Assert.Equal("started|rewarded 1 default|closed", string.Join("|", _outcomes.Seen));
        Assert.False(screen.IsShowing);
        Assert.Null(SimulatedAdScreen.Current);
        simulated.Dispose();
    }

    [Theory]
    [InlineData("InterBut_Tree")]
    [InlineData("InterBut_Field")]
    [InlineData(null)]
    public void The_simulated_service_serves_every_placement_from_its_one_rewarded_unit(string? placement)
    {
        // Even with no loading time the service needs a frame to finish its load, hence the single
        // frame before the first poll.
        SdkSettings.SimulatedAdLoadSeconds = 0f;
        SdkSettings.SimulatedAdHeadlessSeconds = 0.1f;
        var simulated = new SimulatedMediationService();
        var adapter = new AdMediationAdapter(simulated);
        adapter.Initialize(() => { });
        _env.Frames(1);

        // The game asks without a placement, then shows under the offer's name.
        Assert.True(adapter.IsRewardedVideoAdAvailable(null));
        Assert.True(adapter.IsRewardedVideoAdAvailable(placement));
        adapter.ShowRewardedVideoAd(placement);
        // The screen carries the offer's name when there is one and the default unit's id
        // otherwise, though the same loaded advertisement serves both.
        Assert.Equal(placement ?? adapter.defaultAdIds[AdKind.REWARDED_VIDEO], SimulatedAdScreen.Current?.AdUnitId);
        _env.Frames(10);
        Assert.Equal("started|rewarded 1 default|closed", string.Join("|", _outcomes.Seen));

        // The closed ad reloads the one unit, which then serves another placement.
        _env.Frames(1);
        Assert.True(adapter.IsRewardedVideoAdAvailable(null));
        adapter.ShowRewardedVideoAd("InterBut_Other");
        // Seen still holds the first show, so only its last entry tells about the second.
        Assert.Equal("started", _outcomes.Seen[^1]);
        simulated.Dispose();
    }

    [Fact]
    public void In_the_window_a_simulated_ad_closed_early_gives_no_reward()
    {
        // With a window the length comes from SimulatedAdSeconds and not from the headless
        // setting.
        Application.IsHeadless = false;
        SdkSettings.SimulatedAdLoadSeconds = 0f;
        SdkSettings.SimulatedAdSeconds = 5f;
        var simulated = new SimulatedMediationService();
        var adapter = new AdMediationAdapter(simulated);
        adapter.Initialize(() => { });
        _env.Frames(1);

        adapter.ShowRewardedVideoAd(null);
        _env.Frames(10);
        var screen = SimulatedAdScreen.Current!;
        // Ten frames of 0.1 s take one second off the five.
        Assert.Equal(4f, screen.SecondsLeft, 3);
        screen.Close();
        // The second close must do nothing, or "closed" would be reported twice.
        screen.Close();

        Assert.Equal("started|closed", string.Join("|", _outcomes.Seen));
        simulated.Dispose();
    }

    [Fact]
    public void A_simulated_load_without_fill_reports_the_video_unavailable_and_no_failed_show()
    {
        // A fill rate of zero makes the load come back without an advertisement.
        SdkSettings.SimulatedAdFillRate = 0;
        SdkSettings.SimulatedAdLoadSeconds = 0f;
        var availability = new List<bool>();
        Action<bool, string> onAvailability = (a, _) => availability.Add(a);
        // Subscribed before Initialize, so that no change of availability is missed.
        Events.onRewardedVideoAvailabilityChangedEvent += onAvailability;
        var simulated = new SimulatedMediationService();
        try
        {
            new AdMediationAdapter(simulated).Initialize(() => { });
            _env.Frames(1);
            Assert.Equal([false], availability);
            // No show was asked for, so a failed load must not look like the end of one.
            Assert.Equal(0, _outcomes.Endings);
        }
        finally
        {
            Events.onRewardedVideoAvailabilityChangedEvent -= onAvailability;
            simulated.Dispose();
        }
    }

    [Fact]
    public void Local_recorders_write_json_lines_in_the_data_folder()
    {
        var recorder = new LocalEventRecorder("test_events.jsonl");
        var attribution = new AttributionServiceAdapter(recorder);
        attribution.TrackEvent("parcel_unlocked", new Dictionary<string, object> { ["parcel"] = 3 });
        attribution.TrackEvent("plain", null);

        // The file is read straight after the calls with the recorder still open, so each event
        // must be on disk when TrackEvent returns.
        var lines = File.ReadAllLines(recorder.FilePath!);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"name\":\"parcel_unlocked\"", lines[0]);
        // Numbers stay numbers in the arguments, and an event without arguments keeps null instead
        // of an empty object.
        Assert.Equal("""{"parcel":3}""", recorder.Events[0].ArgumentsJson);
        Assert.Null(recorder.Events[1].ArgumentsJson);
    }

    [Fact]
    public void The_desktop_has_no_advertising_id_and_no_tracking_permission()
    {
        // The callbacks fail the test when called: both requests must end without an answer, the
        // first by returning false.
        Assert.False(new DesktopAdvertisingId().RequestAdvertisingId(_ => Assert.Fail("answered")));
        var permission = new DesktopTrackingPermission();
        permission.RequestAuthorization(_ => Assert.Fail("answered"));
        Assert.False(permission.IsSupported);
        Assert.Equal(1, _env.CountLines("Platform 'Desktop' not supported"));
    }
}
