/*
 * Tests how TrackingManager turns calls from the game into events for the analytics and social
 * services. Most tests call Started first, then use the static tracking methods and read the
 * recorded events from SdkServices. The cases cover name shortening, the choice of channel,
 * refused or withdrawn consent, and the contents of progression and resource events.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class TrackingManagerTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Names of up to 16 characters stay whole. A longer one is cut to its last part between
    /// hyphens, and if that is still too long, to that part's last 16 characters:
    /// "ThisLastPartHas22Chars" becomes "stPartHas22Chars". Hyphens at the end are skipped, which
    /// gives "Parts". A name made only of hyphens has no part, so its own last 16 characters are
    /// used.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Fourteen_Chars", "Fourteen_Chars" },
        { "Exactly16Chars__", "Exactly16Chars__" },
        { "Alpha-Bravo1234567-ThisLastPartHas22Chars", "stPartHas22Chars" },
        { "AVeryLongEventPrefix-Final", "Final" },
        { "TwentyCharsNoHyphens", "tyCharsNoHyphens" },
        { "--Leading-Trailing-Parts--", "Parts" },
        { "--------------------", "----------------" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Trim16_keeps_what_the_analytics_service_accepts(string name, string expected)
    {
        Assert.Equal(expected, TrackingManager.trim16(name));
        Assert.True(TrackingManager.trim16(name).Length <= 16);
    }

    /// <summary>
    /// Calls OnGameManagerInitialized directly, as no game manager is set up here, and marks the
    /// social service as started by hand.
    /// </summary>
    private TrackingManager Started()
    {
        var manager = new SceneObject("Tracking Manager").AddComponent<TrackingManager>();
        manager.OnGameManagerInitialized();
        SdkServices.Social.Started = true;
        return manager;
    }

    [Fact]
    public void The_secondary_channel_sends_nothing_but_listeners_still_see_the_event()
    {
        Started();
        var seen = new List<(string, TrackingChannel)>();
        TrackingManager.OnLogAppEvent += (name, _, _, tc) => seen.Add((name, tc));

        TrackingManager.LogAppEvent("Shop-Opened", 3f, null, TrackingChannel.SecondaryAnalytics);

        Assert.Equal([("Shop-Opened", TrackingChannel.SecondaryAnalytics)], seen);
        // Filtered by kind, because starting the services may record events of its own.
        Assert.DoesNotContain(SdkServices.Analytics.Events, e => e.Kind == "design");
        Assert.DoesNotContain(SdkServices.Social.Events, e => e.Kind == "app_event");
    }

    [Fact]
    public void The_default_channel_sends_the_full_name_socially_and_the_short_name_with_its_value_to_analytics()
    {
        Started();
        // The listener throws to show that its failure is logged once and that both services still
        // get the event.
        TrackingManager.OnLogAppEvent += (_, _, _, _) => throw new InvalidOperationException("a broken listener");

        TrackingManager.LogAppEvent("Progress-Section-FarmSectionNumberTwo", 2f, new Dictionary<string, object> { ["level"] = 7 });

        var social = Assert.Single(SdkServices.Social.Events, e => e.Kind == "app_event");
        Assert.Equal("Progress-Section-FarmSectionNumberTwo", social.Name);
        Assert.Equal(2.0, social.Value);
        // The social arguments carry values as text, so the number 7 arrives as "7".
        Assert.Contains("\"level\":\"7\"", social.ArgumentsJson);
        var design = Assert.Single(SdkServices.Analytics.Events, e => e.Kind == "design");
        // The last part, "FarmSectionNumberTwo", has 20 characters and loses its first four.
        Assert.Equal(("SectionNumberTwo", 2.0), (design.Name, design.Value));
        Assert.Equal(1, _env.CountLines("An app event listener failed"));
    }

    [Fact]
    public void Refused_before_start_the_service_never_starts_and_every_event_is_refused()
    {
        // Set before the component is added, so the refusal already holds when the manager
        // initialises.
        TrackingManager.UseAnalytics = false;
        var manager = new SceneObject("Tracking Manager").AddComponent<TrackingManager>();
        manager.OnGameManagerInitialized();

        TrackingManager.TrackStartLevelGAProgression(3);
        TrackingManager.TrackGAResourceEvent(ResourceFlowType.Source, GAResourcePlacement.Shop, 10);
        TrackingManager.LogAppEvent("Anything");

        Assert.False(manager.Initialized);
        Assert.False(SdkServices.Analytics.Started);
        Assert.Empty(SdkServices.Analytics.Events);
        Assert.Equal(1, _env.CountLines(TrackingManager.RefusedInitMessage));
        // One refusal for each of the three calls above; the refused start has its own message.
        Assert.Equal(3, _env.CountLines(TrackingManager.RefusedEventMessage));
    }

    [Fact]
    public void After_analytics_is_withdrawn_a_resume_records_no_activation()
    {
        Started();
        _env.Frames(1);
        _env.Scene.SendApplicationPause(true);
        _env.Scene.SendApplicationPause(false);
        // The baseline: while analytics is allowed, the same pause and resume does record an
        // activation.
        Assert.Single(SdkServices.Social.Events, e => e.Kind == "activate_app" && e.Name == Application.Identifier);

        OstrelLumboUtilities.InformOstrelLumboWithGDPRChoices(true, true, false, false);
        // Counted after the withdrawal, so anything recorded by that call itself does not disturb
        // the comparison.
        int social = SdkServices.Social.Events.Count, analytics = SdkServices.Analytics.Events.Count;
        for (int i = 0; i < 3; i++)
        {
            _env.Scene.SendApplicationPause(true);
            _env.Scene.SendApplicationPause(false);
        }
        // Direct events must be held back as well, not only the activations on resume.
        TrackingManager.LogAppEvent("AfterWithdrawal");
        Assert.Equal(social, SdkServices.Social.Events.Count);
        Assert.Equal(analytics, SdkServices.Analytics.Events.Count);
    }

    [Fact]
    public void Progression_and_resource_events_carry_their_names_and_placement()
    {
        Started();
        TrackingManager.TrackCompleteLevelGAProgression(4);
        TrackingManager.TrackGAResourceEvent(ResourceFlowType.Sink, GAResourcePlacement.DailyReward, 25);

        var progression = Assert.Single(SdkServices.Analytics.Events, e => e.Kind == "progression");
        // The name is built from the level number, while the outcome "complete" travels in the
        // arguments.
        Assert.Equal("Level_4", progression.Name);
        Assert.Contains("complete", progression.ArgumentsJson);
        var resource = Assert.Single(SdkServices.Analytics.Events, e => e.Kind == "resource");
        // The amount of a sink stays positive.
        Assert.Equal(("Coins", 25.0), (resource.Name, resource.Value));
        Assert.Contains("DailyReward", resource.ArgumentsJson);
        Assert.Contains("Coin", resource.ArgumentsJson);
    }
}
