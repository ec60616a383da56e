/*
 * Puts the advertisement manager of a booted game through shows, failures, refusals and silences,
 * and checks the answers, the time scale, the design events and the saved counts. Boot returns the
 * live manager, most requests pass Record as their callback, and _answers then holds the outcomes
 * in order. Play turns a short text into reports on _ads and game frames. Time moves in two ways:
 * frames drive the timeout and the short waits after an advertisement, while _game.Clock.Advance
 * drives the cool-downs and the age of the install.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The advertisement manager and its event listener over the booted Farm scene, with the mediation service scripted:
/// every way an advertisement can end, the cool-downs on the pinned clock, the design events and the bookkeeping.
/// </summary>
public sealed class AdsManagerTests : IDisposable
{
    private readonly AdScript _ads = new();
    private readonly StartupHarness _game;
    /// <summary>
    /// Holds the whole sequence of answers, not the last one, so a callback that runs twice shows
    /// as an extra entry.
    /// </summary>
    private readonly List<bool> _answers = new();

    public AdsManagerTests()
    {
        _game = new StartupHarness { FreezeFarmer = true, Mediation = () => _ads };
    }

    public void Dispose() => _game.Dispose();

    private AdsManager Boot()
    {
        _game.Boot();
        Frames(2);
        return AdsManager.Instance ?? throw new InvalidOperationException("No advertisement manager");
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _game.Frame();
    }

    /// <summary>
    /// Rounds up and adds a frame, so the span has fully passed: 3.5 seconds at 60 frames a second
    /// gives 210 + 1 = 211 frames.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f) + 1);

    private void Record(bool success) => _answers.Add(success);

    /// <summary>
    /// Leaves out other design events, such as the banner's, so a test can compare the complete
    /// list in order.
    /// </summary>
    private List<string> AdEvents() => _game.DesignEvents.Where(e => e.StartsWith("Rewarded:", StringComparison.Ordinal) || e.StartsWith("Interstitial:", StringComparison.Ordinal)).ToList();

    /// <summary>Runs a script of reports: frames separated by "|", reports in a frame by ",", "wait" runs two seconds.</summary>
    private void Play(string script)
    {
        // One frame runs after each part, even a blank one. "close | | reward" closes, runs two
        // frames, rewards and runs a third; the empty script runs one frame and reports nothing.
        foreach (var frame in script.Split('|'))
        {
            // Blank entries are trimmed away, so an empty part gives no step and does not reach
            // the throw below.
            foreach (var step in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                switch (step)
                {
                    case "reward": _ads.Reward(); break;
                    case "close": _ads.Close(); break;
                    case "fail": _ads.Fail(); break;
                    case "closeis": _ads.CloseInterstitial(); break;
                    case "failis": _ads.FailInterstitial(); break;
                    case "wait": Seconds(2f); break;
                    default: throw new ArgumentException(step);
                }
            }
            _game.Frame();
        }
    }

    /// <summary>
    /// A reward counts before the close or shortly after it: two frames late still gives true, two
    /// seconds late gives false. It also outlives a failure that follows it and needs no close. A
    /// failure or a close alone gives false, and so does complete silence.
    /// </summary>
    [Theory]
    [InlineData("reward, close", true)]
    [InlineData("close, reward", true)]
    [InlineData("reward | close", true)]
    [InlineData("close", false)]
    [InlineData("close | | reward", true)]
    [InlineData("close | wait | reward", false)]
    [InlineData("fail", false)]
    [InlineData(" | | fail | close", false)]
    [InlineData("reward | fail | close", true)]
    [InlineData("reward", true)]
    [InlineData("", false)]
    public void EveryOrderingOfARewardedVideosReportsEndsItOnceWithTimeRunning(string script, bool watched)
    {
        var manager = Boot();
        // Shorter than the 3.5 seconds run below, so the rows without a closing report end by the
        // timeout. It has to count while the time scale is 0.
        manager.AdTimeoutSeconds = 3f;
        manager.ShowRewarded("x", Record);
        Assert.True(manager.IsInAd);
        Assert.Equal(0f, GameTime.TimeScale);
        Play(script);
        Seconds(3.5f);
        Assert.Equal([watched], _answers);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(manager.IsInAd);
        Assert.Null(manager.CurrentAdPlacement);
        // A report that comes long after the end changes nothing.
        _ads.Reward();
        _ads.Close();
        Frames(2);
        Assert.Equal([watched], _answers);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// An interstitial has no reward to wait for: its close alone means true. A close reported
    /// after a failure does not turn the answer back, and silence ends as false through the
    /// timeout.
    /// </summary>
    [Theory]
    [InlineData("closeis", true)]
    [InlineData("failis", false)]
    [InlineData("| | failis | closeis", false)]
    [InlineData("", false)]
    public void EveryOrderingOfAnInterstitialsReportsEndsItOnceWithTimeRunning(string script, bool shown)
    {
        var manager = Boot();
        manager.AdTimeoutSeconds = 3f;
        manager.ShowInterstitial("star", Record, force: true);
        Assert.True(manager.IsInAd);
        Play(script);
        Seconds(3.5f);
        Assert.Equal([shown], _answers);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(manager.IsInAd);
    }

    [Fact]
    public void NothingReadyAnswersFalseAtOnceWithoutTriggeringOrStoppingTime()
    {
        var manager = Boot();
        // No frame runs between this change and the request, so ShowRewarded itself must see that
        // nothing is ready.
        _ads.RewardedReady = false;
        manager.ShowRewarded("x", Record);
        Assert.Equal([false], _answers);
        Assert.Equal(0, _ads.Shows);
        Assert.DoesNotContain("Rewarded:x:Triggered", _game.DesignEvents);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(manager.IsInAd);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailureDuringTheShowHasEndedTheVideoWhenTheShowReturns(bool offline)
    {
        var manager = Boot();
        // Either way the show is attempted and fails inside the call. Triggered is therefore
        // recorded before Failed, and no frame is needed for the answer.
        if (offline) Application.InternetReachable = false;
        else _ads.FailOnShow = true;
        manager.ShowRewarded("x", Record);
        Assert.Equal([false], _answers);
        Assert.Equal(["Rewarded:x:Triggered", "Rewarded:x:Failed"], AdEvents());
        Assert.False(manager.IsInAd);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void RewardThenCloseInOneFrameAnswersTrueOnceAndRecordsTheCloseWithoutPlacement()
    {
        var manager = Boot();
        manager.ShowRewarded("x", Record);
        Play("reward, close");
        Assert.Equal([true], _answers);
        // The reward completes the video and clears its placement, so the close that follows has
        // none to name and leaves the middle of "Rewarded::Closed" empty.
        Assert.Equal(["Rewarded:x:Triggered", "Rewarded:x:Shown", "Rewarded:x:Taken", "Rewarded:FirstWatched:x", "Rewarded::Closed"], AdEvents());
        Assert.False(manager.IsInAd);
    }

    [Fact]
    public void AVideoClosedWithoutRewardRecordsItsPlacement()
    {
        var manager = Boot();
        manager.ShowRewarded("x", Record);
        Play("close");
        Assert.Contains("Rewarded:x:Closed", _game.DesignEvents);
        // The Closed event is there after one frame, but the answer is held back for a late
        // reward, so false is checked after this wait.
        Seconds(1.2f);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void ARequestWhileAVideoPlaysIsRefusedAndTheFirstStillEndsOnce()
    {
        var manager = Boot();
        var second = new List<bool>();
        manager.ShowRewarded("x", Record);
        manager.ShowRewarded("y", second.Add);
        // Forcing gets past the cool-down, not past a video that is playing.
        manager.ShowInterstitial("z", second.Add, force: true);
        Assert.Equal([false, false], second);
        Assert.Equal(1, _ads.Shows);
        Play("reward, close");
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void IsInAdHoldsAQuarterSecondAfterACompletionAndAStaleClearNeverEndsANewerAdvertisement()
    {
        var manager = Boot();
        manager.ShowInterstitial("star", Record, force: true);
        Play("closeis");
        Assert.True(manager.IsInAd);
        Assert.Equal(1f, GameTime.TimeScale);
        // Within the quarter second a rewarded video starts: the old clear must not end it.
        manager.ShowRewarded("x", Record);
        Seconds(0.5f);
        Assert.True(manager.IsInAd);
        Assert.Equal("x", manager.CurrentAdPlacement);
        Play("reward, close");
        Assert.Equal([true, true], _answers);
        Assert.False(manager.IsInAd);

        // After a rewarded completion the next video waits for the clear.
        manager.ShowRewarded("x", Record);
        Play("reward");
        // The reward came without a close, so the manager still counts as in an advertisement and
        // refuses "y" at once: the fourth answer is false.
        manager.ShowRewarded("y", Record);
        Assert.Equal([true, true, true, false], _answers);
        Seconds(0.3f);
        Assert.False(manager.IsInAd);
    }

    [Fact]
    public void InterstitialsWaitTheirFirstDelayThenTheirSpacingAndAFailedShowKeepsTheCoolDown()
    {
        var manager = Boot();
        var controller = StartupHarness.Controller;
        Assert.Equal(120f, controller.SecondsBetweenInterstitials);
        Assert.Equal(200f, controller.SecondsBeforeFirstInterstitial);
        manager.ResetInterstitialCoolDown(true);

        _game.Clock.Advance(200);
        // Exactly 200 seconds are not enough and 201 are: the elapsed time must exceed the delay.
        // The spacing of 120 behaves the same way below.
        manager.ShowInterstitial("star", Record, force: false);
        Assert.Equal([false], _answers);
        Assert.True(_game.Logged("Interstitial cooldown "));
        Assert.False(manager.IsInterstitialCooldownElapsed("Rain", true));

        _game.Clock.Advance(1);
        Assert.True(manager.IsInterstitialCooldownElapsed("Rain", true));
        // A failed show is an attempt first, and leaves the cool-down where it was.
        _ads.FailOnShow = true;
        manager.ShowInterstitial("star", Record, force: false);
        Assert.Equal([false, false], _answers);
        // The attempt names its placement, "star" with "Interstitial" added, while the failure
        // event carries none.
        Assert.Equal(["Interstitial:starInterstitial:Attempt", "Interstitial:Fail"], AdEvents());
        Assert.True(manager.IsInterstitialCooldownElapsed("Rain", true));

        _ads.FailOnShow = false;
        Frames(2); // the readiness is polled at the physics steps
        manager.ShowInterstitial("star", Record, force: false);
        // These 30 seconds pass with the interstitial open. Counted from the show, 30 + 120 = 150
        // would already exceed the spacing, so the refusal after 120 more shows that it counts
        // from the close.
        _game.Clock.Advance(30);
        Play("closeis");
        Assert.Equal([false, false, true], _answers);
        _game.Clock.Advance(120);
        Assert.False(manager.IsInterstitialCooldownElapsed("Rain", true));
        _game.Clock.Advance(1);
        Assert.True(manager.IsInterstitialCooldownElapsed("Rain", true));

        // Without an interstitial loaded only the rain's question, which ignores readiness, says yes.
        _ads.InterstitialReady = false;
        Seconds(0.3f);
        Assert.False(manager.IsInterstitialCooldownElapsed("star", false));
        Assert.True(manager.IsInterstitialCooldownElapsed("Rain", true));
        var before = manager.LastAdSeenDateTime;
        // Forcing skips the cool-down but not the readiness, and the refusal leaves the last-seen
        // time as it was.
        manager.ShowInterstitial("star", Record, force: true);
        Assert.Equal([false, false, true, false], _answers);
        Assert.True(_game.Logged("Interstitial not loaded"));
        Assert.Equal(before, manager.LastAdSeenDateTime);
    }

    [Fact]
    public void TheRainPlacementNamesItsInterstitialAndAnEmptyPlacementIsRefused()
    {
        var manager = Boot();
        manager.ShowInterstitial("RainIS", Record, force: true);
        Play("closeis");
        Assert.Equal(["Interstitial:rainISInterstitial:Attempt", "Interstitial:rainISInterstitial:Shown"], AdEvents());
        // Outlasts the quarter second in which IsInAd still holds, so the next refusal is due to
        // the empty placement and not to the interstitial before it.
        Seconds(0.3f);
        manager.ShowInterstitial("", Record, force: true);
        Assert.Equal([true, false], _answers);
        Assert.True(_game.Logged("Interstitial refused: it needs a placement"));
        Assert.Equal(1, _ads.Shows);
    }

    [Fact]
    public void AWatchedVideoClearsTheFirstWatchFlagsCountsAndSaves()
    {
        var manager = Boot();
        manager.ShowRewarded("x", Record);
        Play("reward, close");
        var saved = StartupHarness.ReadSavedDocument();
        Assert.False(saved.GameSave.NeverSeenRV);
        // The first video ever clears NeverSeenRV alone. The session flag falls with the second,
        // so "x" records FirstWatched, "y" FirstWatchedSession and "z" neither.
        Assert.True(saved.GameSave.NotSeenRVThisSession);
        Assert.Equal(1, saved.RewardedAdSeen);

        manager.ShowRewarded("y", Record);
        Play("reward, close");
        manager.ShowRewarded("z", Record);
        Play("reward, close");
        saved = StartupHarness.ReadSavedDocument();
        Assert.False(saved.GameSave.NotSeenRVThisSession);
        Assert.Equal(3, saved.RewardedAdSeen);
        var events = _game.Designs;
        Assert.Contains(events, e => e.Name == "Rewarded:FirstWatched:x");
        Assert.Contains(events, e => e.Name == "Rewarded:FirstWatchedSession:y" && e.Value == 0);
        Assert.DoesNotContain(events, e => e.Name.Contains(":z", StringComparison.Ordinal) && e.Name.Contains("First", StringComparison.Ordinal));
    }

    /// <summary>
    /// The video watched here is number seenBefore + 1. With 9 before, it is the 10th and counts at
    /// 47 hours but not at 49; with 10 before, it is the 11th and marks nothing. The 20th and 30th
    /// count even at 5000 hours.
    /// </summary>
    [Theory]
    [InlineData(9, 47, "Rewarded:10th_First_48h")]
    [InlineData(9, 49, null)]
    [InlineData(10, 1, null)]
    [InlineData(14, 71, "Rewarded:15th_First_72h")]
    [InlineData(14, 73, null)]
    [InlineData(19, 5000, "Rewarded:20th")]
    [InlineData(29, 5000, "Rewarded:30th")]
    public void TheMilestonesCountCompletionsWithinTheirHoursSinceInstall(int seenBefore, int hoursSinceInstall, string? milestone)
    {
        var manager = Boot();
        var save = StartupHarness.Controller.Save!;
        save.RewardedAdSeen = seenBefore;
        save.InstallTime = _game.Clock.UtcNow.AddHours(-hoursSinceInstall);
        manager.ShowRewarded("x", Record);
        Play("reward, close");
        string[] all = ["Rewarded:10th_First_48h", "Rewarded:15th_First_72h", "Rewarded:20th", "Rewarded:30th"];
        Assert.Equal(milestone == null ? [] : [milestone], _game.DesignEvents.Where(all.Contains).ToList());
    }

    [Fact]
    public void TheBannerLoadsAtStartAndItsPauseCountOnlyHides()
    {
        var manager = Boot();
        Assert.Contains("Banner:Loaded", _game.DesignEvents);
        int hides = _ads.BannerHides;
        // Resuming without a pause must leave the count at 0, not -1, or the pause below would
        // start from the wrong number.
        manager.ResumeBanner();
        Assert.Equal(0, manager.BannerPauseCount);
        Assert.Equal(hides, _ads.BannerHides);
        manager.PauseBanner();
        Assert.Equal(hides + 1, _ads.BannerHides);
    }

    [Fact]
    public void TheConsoleCommandsShowAndLogTheOutcome()
    {
        Boot();
        DevConsole.Execute("TestRewarded", out bool ok);
        Assert.True(ok);
        // The commands take no callback, so the outcome can be read from the log alone.
        Play("reward, close");
        Assert.True(_game.Logged("Callback: True"));
        Seconds(0.3f);
        DevConsole.Execute("TestInterstitial");
        Play("failis");
        Assert.True(_game.Logged("Callback: False"));
    }

    [Fact]
    public void AListenerWithoutAManagerLogsOnceAndRemovesItself()
    {
        Boot();
        // The object carries a listener but no manager. One frame is enough for it to log the
        // message and be gone.
        var listener = new SceneObject("Stray").AddComponent<AdsEventListener>();
        Frames(1);
        Assert.False(listener.IsAlive);
        Assert.Single(_game.Lines(), l => l.Contains("Missing reference to AdsManagerScript.  Please fix in the editor.", StringComparison.Ordinal));

        // Subscribing again changes nothing: a reward completes once.
        var manager = AdsManager.Instance!;
        manager.GetComponent<AdsEventListener>()!.InitCallbacks();
        manager.ShowRewarded("x", Record);
        Play("reward, close");
        // A doubled subscription would record Shown twice, and Single would reject it.
        Assert.Single(_game.DesignEvents, "Rewarded:x:Shown");
    }
}
