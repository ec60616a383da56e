/*
 * Checks two start-up decisions: which panel a player gets from the stored name and the odds, and
 * when the rating prompt may appear. The panel tests only load the scene, fill the static panel
 * list and call DecidePanel directly. The rating tests boot the game, then move a hand-driven
 * clock against the install time in the save. A shown prompt is recognised by LastReviewTime being
 * equal to the clock.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class StartupPanelAndRatingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, theory rows included, so no two cases share
    /// a harness.
    /// </summary>
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string[], float[], string, string> Decisions => new()
    {
        // No panels: whatever is stored stays, "NotSet" included.
        { [], [], "NotSet", "NotSet" },
        { [], [], "Old", "Old" },
        // A stored panel is kept whatever its odds are now.
        { ["A", "B"], [30, 0], "B", "B" },
        // A stored panel that is gone is replaced by the first one, not drawn.
        { ["A", "B"], [0, 100], "Gone", "A" },
        // A new player with every panel at 0 receives the last panel.
        { ["A", "B", "C"], [0, 0, 0], "NotSet", "C" },
        // Only one panel can win the draw.
        { ["A", "B"], [0, 100], "NotSet", "B" },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void ThePanelDecision(string[] names, float[] odds, string previous, string expected)
    {
        _game.Load();
        // Names and odds are parallel arrays, so a row needs as many odds as names; the list order
        // matters because some rows expect the first or the last panel.
        for (int i = 0; i < names.Length; i++) ConfigManager.Panels.Add(new ConfigPanel(names[i], odds[i]));

        Assert.Equal(expected, ConfigManager.Instance!.DecidePanel(previous));
    }

    [Fact]
    public void ADrawFollowsTheOdds()
    {
        _game.Load();
        ConfigManager.Panels.Add(new ConfigPanel("A", 30));
        ConfigManager.Panels.Add(new ConfigPanel("B", 70));
        Rand.Seed(11);

        // "NotSet" goes in on every call, because a stored panel would be kept without a draw.
        // With odds 30 and 70, A is expected 600 times in 2000, and the range allows 120 either
        // way. The fixed seed makes the counts repeatable.
        var counts = Enumerable.Range(0, 2000).Select(_ => ConfigManager.Instance!.DecidePanel("NotSet")).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());

        Assert.InRange(counts["A"], 480, 720);
        // The sum shows that no draw returned a third name, such as "NotSet" itself.
        Assert.Equal(2000, counts["A"] + counts["B"]);
    }

    [Fact]
    public void TheRatingPromptWaitsStrictlyLongerThanTheInitialMinutes()
    {
        var controller = _game.Boot();
        controller.Save!.InstallTime = _game.Clock.UtcNow;
        _game.Clock.Advance(TimeSpan.FromMinutes(15));

        // Exactly 15 minutes after the install is still too early, and the refused attempt writes
        // no save; one second more is enough.
        Assert.False(controller.TryShowingRating(false));
        Assert.False(File.Exists(_game.SavePath));

        _game.Clock.Advance(1);
        Assert.True(controller.TryShowingRating(false));
        // The time is read from the file with no quit in between, so showing the prompt has to
        // save at once.
        Assert.Equal(_game.Clock.UtcNow, StartupHarness.ReadSavedDocument().LastReviewTime);
        // Shown once: the next prompt waits RatingIntervalHours.
        Assert.False(controller.TryShowingRating(false));
    }

    [Theory]
    [InlineData("idle", true)]
    [InlineData("tutorial", false)]
    [InlineData("offer", false)]
    [InlineData("frozen", false)]
    public void TheEventCheckTriesTheRatingPromptOnAnIdleScreenOutsideTheTutorial(string state, bool shown)
    {
        var controller = _game.Boot();
        controller.Save!.InstallTime = _game.Clock.UtcNow;
        // 16 minutes is past the 15-minute limit, so only the screen state decides the outcome.
        _game.Clock.Advance(TimeSpan.FromMinutes(16));
        switch (state)
        {
            case "tutorial": TutoManager.Instance!.TutoTargetParcel = SceneObject.FindObjectsOfType<Parcel>().First(); break;
            case "offer": controller.ShowAdUX(true, "+1", "Bonus", _ => { }); break;
            case "frozen": controller.Player!.FreezePlayer(); break;
        }
        controller.CheckAdEvents();
        // The clock stands still during the check, so the two times match only if the prompt was
        // shown in this call.
        Assert.Equal(shown, controller.Save.LastReviewTime == _game.Clock.UtcNow);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheRatingPromptIsHeldBackByTheReviewedVersionAndTheNetwork(bool reviewedThisVersion, bool online)
    {
        var controller = _game.Boot();
        // An install two days back rules out the initial wait as the reason for a refusal. Each
        // row then leaves one obstacle: the version already reviewed, or no network.
        controller.Save!.InstallTime = _game.Clock.UtcNow.AddDays(-2);
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        if (reviewedThisVersion) controller.Save.LastReviewedVersion = Application.Version;
        Application.InternetReachable = online;

        Assert.False(controller.TryShowingRating(false));
        // Passing true shows the prompt in spite of that obstacle, and the player stays frozen
        // while the question is open.
        Assert.True(controller.TryShowingRating(true));
        Assert.Equal(_game.Clock.UtcNow, controller.Save.LastReviewTime);
        Assert.True(PlayerController.Instance!.IsFrozen);
    }

    // "Yes" to the rating question opens the game's store page from content, as a web address only.
    [Fact]
    public void YesToTheRatingQuestionOpensTheStorePage()
    {
        var controller = _game.Boot();
        var seen = new List<Uri>();
        // The replaced opener records the address instead of handing it to the system.
        Application.UrlOpener = seen.Add;
        Assert.True(controller.TryShowingRating(true));
        _game.Frame();
        // Single fails unless exactly one pop-up is active, so inactive ones in the scene don't
        // matter.
        var question = SceneObject.FindObjectsOfType<PopUpInfo>().Single(p => p.SceneObject.ActiveInHierarchy);

        question.AcceptButton!.OnClick();

        var page = Assert.Single(seen);
        Assert.True(page.Scheme == Uri.UriSchemeHttps && page.Host.EndsWith(".example", StringComparison.Ordinal), page.ToString());
        Assert.Equal(Application.Version, controller.Save!.LastReviewedVersion);
    }
}
