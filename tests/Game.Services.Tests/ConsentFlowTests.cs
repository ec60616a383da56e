/*
 * Runs the consent flow from the region lookup to the player's answer and checks three places
 * where a choice ends up: the stored Prefs, the calls seen by the scripted mediation, and the
 * recorded analytics events. The constructor puts the scripted services and the loopback server
 * into static SDK settings, so a test must arrange reachability, answers and stored keys before it
 * starts the flow. Show then either grants everything silently or leaves one active view, whose
 * toggles and buttons the test works directly. Tests that need the SDK side wake a facade first;
 * the others look at the views and Prefs alone.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The consent flow against a loopback privacy server, with the facade awake unless a test says otherwise.</summary>
public sealed class ConsentFlowTests : IDisposable
{
    /// <summary>
    /// The four choices are stored as integers, 1 for granted. A key that was never written reads
    /// as 0, so the tests can check "not granted" without storing anything.
    /// </summary>
    private static readonly string[] Flags =
        [ConsentKeys.AboveRequiredAge, ConsentKeys.TermsAndConditions, ConsentKeys.AnalyticsTracking, ConsentKeys.TailoredAds];

    private readonly SdkTestEnvironment _env = new();
    private readonly SdkLoopbackServer _server = new();
    /// <summary>
    /// Not readonly, because the restart test swaps in a new instance. Calls from the first run
    /// then can't satisfy the checks on the second.
    /// </summary>
    private SdkScriptedMediation _mediation = new();

    /// <summary>
    /// Field initialisers run before this body, so the environment already exists when the statics
    /// are pointed at this test's services.
    /// </summary>
    public ConsentFlowTests()
    {
        SdkServices.Mediation = _mediation;
        SdkServices.Analytics.WriteToFile = false;
        SdkSettings.PrivacyServer = _server.Address;
    }

    public void Dispose()
    {
        _server.Dispose();
        _env.Dispose();
    }

    private OstrelLumbo WakeFacade()
    {
        var facade = new SceneObject(OstrelLumbo.ObjectName).AddComponent<OstrelLumbo>();
        _env.Main.Pump();
        return facade;
    }

    /// <summary>
    /// Returns once the flow has decided whether to put up a screen, not once the player has
    /// answered, which is why tests can click the view afterwards.
    /// </summary>
    private void Show() => _env.Await(Manager.Instance.Show());

    /// <summary>
    /// Looked up afresh on each use, and fails when there is no view, a second view or one of
    /// another type. It can't be used after accepting, when the list is empty.
    /// </summary>
    private static GDPRWelcomeView Welcome => Assert.IsType<GDPRWelcomeView>(Assert.Single(View.ActiveViews));

    [Fact]
    public void An_unprotected_region_shows_no_screen_and_grants_all_four_choices()
    {
        WakeFacade();
        _server.Answer("/privacy", 200, """{"res":{"s_country_code":"US","s_region":"TX","s_law_name":"","b_protected":false}}""");

        Show();
        _env.Frames(1);

        Assert.Empty(View.ActiveViews);
        Assert.False(View.IsConsentObjectLive);
        Assert.All(Flags, key => Assert.Equal(1, Prefs.GetInt(key)));
        Assert.Contains(SdkServices.Analytics.Events, e => e.Kind == "design" && e.Name == "gdpr_first_accept");
        // Each choice must reach the facade exactly once. A second line for the same method would
        // mean the flow handed the choices over twice.
        foreach (var method in new[] { "SetUserIsAboveRequiredAge", "SetTermsAndConditionsAcceptance", "SetAnalyticsTrackingConsentGranted", "SetTailoredAdsConsentGranted" })
            Assert.Equal(1, _env.CountLines($"Informing Ostrel Lumbo method {method} with value: True"));
        Assert.Contains("consent True", _mediation.Calls);
        // The player has not chosen yet: no tracking identifier goes with the question.
        Assert.Contains("&ti=&", Assert.Single(_server.Requests));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_remote_switch_off_skips_only_where_no_law_protects_the_player(bool isProtected, bool shown)
    {
        // The settings, the server address and both answers must be in place before Config.Start,
        // which sets off the requests.
        _env.WriteQuarrowSettings("test.app");
        SdkSettings.RemoteVariableServer = _server.Address;
        _server.Answer("/ovappfirsttime", 200, """{"res": {"o_conf": {"B_ENABLE_GDPR": false}}}""");
        _server.Answer("/ovappeverytime", 200, """{"res": {}}""");
        Config.Start();
        _env.Await(Config.Running);
        _env.PumpUntil(() => Config.Initialized, "the remote variables");
        // The fallback passed here is true, so false can only have come from the fetched
        // configuration.
        Assert.False(DynamicVariable<bool>.Get("B_ENABLE_GDPR", true));
        _server.Answer("/privacy", 200, isProtected ? """{"res":{"b_protected":true}}""" : """{"res":{"b_protected":false}}""");

        Show();

        Assert.Equal(shown, View.ActiveViews.Count == 1);
        // With the switch off, a protected player still gets the screen and nothing is stored (0),
        // while an unprotected one gets no screen and a stored 1.
        Assert.Equal(shown ? 0 : 1, Prefs.GetInt(ConsentKeys.AnalyticsTracking));
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 500)]
    public void Offline_or_a_failing_lookup_counts_as_protected_and_shows_the_welcome_screen(bool online, int status)
    {
        Application.InternetReachable = online;
        _server.Answer("/privacy", status, "");

        Show();

        Assert.True(Welcome.IsVisible);
        Assert.False(Welcome.AcceptAndPlayButton!.Interactable);
        Assert.All(Flags, key => Assert.Equal(0, Prefs.GetInt(key)));
        // Both causes give the same screen, but only the failed request leaves a log line: offline
        // 0, status 500 one.
        Assert.Equal(online ? 1 : 0, _env.CountLines("[Privacy] Could not fetch privacy region configuration"));
    }

    /// <summary>
    /// The first case turns on both optional choices without the policy and stays blocked; the
    /// second has the policy alone and may play.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    public void Only_the_privacy_policy_is_needed_to_play(bool privacy, bool analytics, bool ads, bool canPlay)
    {
        Application.InternetReachable = false;
        Show();
        Welcome.PrivacyPolicyToggle!.IsOn = privacy;
        Welcome.AnalyticsToggle!.IsOn = analytics;
        Welcome.TailoredAdsToggle!.IsOn = ads;

        Assert.Equal(canPlay, Welcome.AcceptAndPlayButton!.Interactable);
    }

    [Fact]
    public void A_stored_value_other_than_one_reads_as_not_granted()
    {
        // 2 is not zero, so a check for "anything but 0" would wrongly read it as granted.
        foreach (var key in Flags) Prefs.SetInt(key, 2);
        var m = Manager.Instance;
        Assert.False(m.IsAboveRequiredAge || m.IsTermsAndConditionsAccepted || m.IsAnalyticsGranted || m.IsTailoredAdsGranted);
        // The same manager object now answers differently, so it reads the stored value on each
        // query instead of keeping a copy.
        Prefs.SetInt(ConsentKeys.AnalyticsTracking, 1);
        Assert.True(m.IsAnalyticsGranted);
    }

    [Fact]
    public void Refusing_tailored_ads_on_a_first_start_reaches_the_facade_at_the_next_start()
    {
        // First start: the flow runs before the game scene, so there is no facade yet.
        Application.InternetReachable = false;
        Show();
        Welcome.PrivacyPolicyToggle!.IsOn = true;
        Welcome.AnalyticsToggle!.IsOn = true;
        // The tailored ads toggle was left untouched, and accepting like this records a refusal of
        // tailored ads.
        Welcome.AcceptAndPlayButton!.Click();
        Assert.Empty(View.ActiveViews);
        // HasInstance only asks. Reading Instance here would create the missing facade and spoil
        // the check.
        Assert.False(OstrelLumbo.HasInstance);

        // The game scene comes up in the same run: the choices first, then the waiting consent event.
        Application.InternetReachable = true;
        WakeFacade();
        OstrelLumboUtilities.HandStoredChoicesToSdk();
        Assert.Contains("consent False", _mediation.Calls);
        Assert.Contains(SdkServices.Analytics.Events, e => e.Kind == "design" && e.Name == "gdpr_first_accept");

        // Next start: a fresh process over the same data folder.
        string data = DataFolder.Path;
        GameSetup.Reset();
        DataFolder.Path = data;
        MainThread.Install();
        Scene.Active = new Scene("Restart");
        SdkServices.Mediation = _mediation = new SdkScriptedMediation();
        ConsentGate.Interactive = true;
        // Interactive is on, so the answer rests on the stored choices; with none stored the gate
        // would have to ask.
        Assert.False(ConsentGate.MustAsk);
        WakeFacade();
        OstrelLumboUtilities.HandStoredChoicesToSdk();

        Assert.Contains("consent False", _mediation.Calls);
        Assert.DoesNotContain("consent True", _mediation.Calls);
        Assert.True(TrackingManager.UseAnalytics);
    }

    [Fact]
    public void Analytics_refused_stops_the_facades_analytics_and_the_tracking_manager()
    {
        // Analytics is refused simply by leaving its key unset.
        foreach (var key in new[] { ConsentKeys.AboveRequiredAge, ConsentKeys.TermsAndConditions }) Prefs.SetInt(key, 1);
        WakeFacade();
        OstrelLumboUtilities.HandStoredChoicesToSdk();

        // Two routes are tried, the facade and the tracking manager, since either could let an
        // event through on its own. The check below looks at design events only.
        OstrelLumbo.Instance.TrackDesignEvent("Session:Test", 1);
        TrackingManager.LogAppEvent("Anything");

        Assert.False(TrackingManager.UseAnalytics);
        Assert.DoesNotContain(SdkServices.Analytics.Events, e => e.Kind == "design");
    }

    [Fact]
    public void Once_the_terms_are_accepted_the_flow_opens_the_settings_with_the_stored_choices()
    {
        foreach (var key in new[] { ConsentKeys.AboveRequiredAge, ConsentKeys.TermsAndConditions, ConsentKeys.AnalyticsTracking }) Prefs.SetInt(key, 1);
        ConsentGate.Interactive = true;
        Assert.False(ConsentGate.MustAsk);
        WakeFacade();

        Manager.Instance.ShowConsent();
        var settings = Assert.IsType<GDPRSettingsView>(Assert.Single(View.ActiveViews));
        Assert.True(settings.SettingsAnalyticsAcceptanceToggle!.IsOn);
        Assert.False(settings.SettingsTailoredAdsAcceptanceToggle!.IsOn);
        // With the terms already accepted, no region lookup is made.
        Assert.Empty(_server.Requests);

        settings.SettingsTailoredAdsAcceptanceToggle.IsOn = true;
        // The toggle stores its value at once, before the view is closed.
        Assert.True(Manager.Instance.IsTailoredAdsGranted);
        settings.CloseButton!.Click();

        Assert.Empty(View.ActiveViews);
        Assert.Contains("consent True", _mediation.Calls);
        // Reloading drops reliance on values held in memory, so the grant must have been saved.
        Prefs.Reload();
        Assert.True(Manager.Instance.IsTailoredAdsGranted);
    }

    [Fact]
    public void A_first_start_with_a_player_waits_for_the_choice_before_loading_the_game()
    {
        ConsentGate.Interactive = true;
        Application.InternetReachable = false;
        Assert.True(ConsentGate.MustAsk);
        int loads = 0;
        ConsentGate.Open(() => loads++);
        // Frames pass without an answer, and the load callback must still be waiting. After
        // accepting, further frames must run it once and not again.
        _env.Frames(3);
        Assert.Equal(0, loads);

        Welcome.PrivacyPolicyToggle!.IsOn = true;
        Welcome.AcceptAndPlayButton!.Click();
        _env.Frames(2);

        Assert.Equal(1, loads);
        Assert.False(ConsentGate.MustAsk);
    }

    [Fact]
    public void A_tracking_answer_with_the_pay_wall_keeps_the_consent_object_until_the_pay_wall_closes()
    {
        Application.InternetReachable = false;
        var prePopup = IDFAPrePopup.Instance!;
        prePopup.Enter(null);
        var payWall = PayWall.Instance!;
        // The pay wall is entered with the pre-popup still open, so dismissing the pre-popup
        // leaves a view that needs the shared consent object. Closing the pay wall releases it.
        payWall.Enter(prePopup);
        prePopup.Dismiss();
        Assert.True(View.IsConsentObjectLive);

        payWall.RandomAdsButton!.Click();

        Assert.False(View.IsConsentObjectLive);
        Assert.Equal(1, Prefs.GetInt(ConsentKeys.TrackingAsked));
    }
}
