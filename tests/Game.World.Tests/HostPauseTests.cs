using SunnyParcels.Engine;
using SunnyParcels.Engine.Hosting;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The host's pause (window out of focus or minimised) over the real Farm scene, through <see cref="GameHost"/> and a
/// platform that reports the window's state: each interval is credited once, live while frames run, at the resume
/// when the game stood still. With the farmer at x = 20, sections 0 to 2 are awake and 3 sleeps; each hired first
/// worker is worth 20 units a minute in a catch-up, and section 1's walks to its corn field and fills its barn live.
/// </summary>
public sealed class HostPauseTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A window whose frames each take <see cref="FrameSeconds"/> of the clock; focus and minimising are set by the test.</summary>
    private sealed class WindowStandIn(ManualClock clock) : IPlatform
    {
        public const float FrameSeconds = 0.25f;

        public bool Foreground = true;

        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public bool IsForeground => Foreground;

        public float BeginFrame()
        {
            clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            return FrameSeconds;
        }

        public void Render(Scene scene) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    private (GameHost Host, WindowStandIn Window) BootUnderHost()
    {
        _game.Boot();
        WorldHarness.Parcel(4, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Init(true);
        WorldHarness.PlaceFarmer(_game, 20f);
        WorldHarness.HireFirstWorkers();
        var window = new WindowStandIn(_game.Clock);
        var host = new GameHost(window, _game.Scene!);
        host.Step();
        return (host, window);
    }

    private static void RunFor(GameHost host, TimeSpan span)
    {
        int frames = (int)Math.Round(span.TotalSeconds / WindowStandIn.FrameSeconds);
        for (int i = 0; i < frames; i++) host.Step();
    }

    /// <summary>
    /// The worker's walks are drawn at random, so where its unloads fall depends on the draws: unseeded, any of them;
    /// with seed 110 and the regain a frame before the ten minutes, its seventh unload falls in the regain frame, which
    /// is a frame like any other and credits that unload live.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(110, 1)]
    public void Ten_minutes_out_of_focus_with_frames_running_are_credited_live_and_nothing_more_at_the_regain(int? seed, int framesShort)
    {
        _game.Seed = seed;
        var (host, window) = BootUnderHost();
        int awakeAtLoss = WorldHarness.BarnStock(1), asleepAtLoss = WorldHarness.BarnStock(3);
        DateTime asleepSince = WorldHarness.World.Sections[3].LastAwakeTime;

        window.Foreground = false;
        RunFor(host, TimeSpan.FromMinutes(10) - framesShort * TimeSpan.FromSeconds(WindowStandIn.FrameSeconds));
        int awakeBeforeRegain = WorldHarness.BarnStock(1);
        Assert.True(awakeBeforeRegain > awakeAtLoss, "the worker kept filling its barn out of focus");
        window.Foreground = true;
        // The regain adds no second helping: its frame credits only what ran live in it.
        var (unloadedAtRegain, _) = AssertOnlyLiveCredit(host);
        if (seed != null) Assert.True(unloadedAtRegain, "the worker unloaded in the regain frame");
        // The sleeping barn is credited its sleep once, through its own stamp (by the saves): every whole minute the
        // stamp moved on, and the stamp is less than a minute behind.
        StartupHarness.Controller.SaveGame();
        DateTime credited = WorldHarness.World.Sections[3].LastAwakeTime;
        Assert.True(WallClock.Now - credited < TimeSpan.FromMinutes(1));
        Assert.Equal(asleepAtLoss + 20 * (int)Math.Round((credited - asleepSince).TotalMinutes), WorldHarness.BarnStock(3));
        Assert.InRange((credited - asleepSince).TotalMinutes, 10, 11);
    }

    /// <summary>
    /// Runs one frame and checks it credited the awake barn only the stand-still before it and what its worker unloaded
    /// live in it, and the sleeping barn only the whole minutes its stamp moved on; returns whether the worker unloaded
    /// and how far the stamp moved.
    /// </summary>
    private static (bool Unloaded, TimeSpan StampMoved) AssertOnlyLiveCredit(GameHost host, int standStillUnits = 0)
    {
        var worker = WorldHarness.World.Sections[1].SectionBarn!.Workers[0];
        int awake = WorldHarness.BarnStock(1), asleep = WorldHarness.BarnStock(3), purse = worker.Purse;
        bool wasUnloading = worker.IsTransfering;
        DateTime stamp = WorldHarness.World.Sections[3].LastAwakeTime;
        host.Step();
        bool unloaded = !wasUnloading && worker.IsTransfering;
        Assert.Equal(awake + standStillUnits + (unloaded ? purse : 0), WorldHarness.BarnStock(1));
        TimeSpan moved = WorldHarness.World.Sections[3].LastAwakeTime - stamp;
        Assert.Equal(asleep + 20 * (int)Math.Round(moved.TotalMinutes), WorldHarness.BarnStock(3));
        return (unloaded, moved);
    }

    /// <summary>
    /// Unseeded, and seed 147, with which the game's auto-save falls in the frame that ends the second stand-still,
    /// before the world's update: the sleeping section's own catch-up credits its sleep (the minute of frames and the
    /// stand-still) first, and the stand-still must not be credited to it again.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(147)]
    public void Ten_minutes_minimised_while_the_game_stood_still_are_credited_once_at_the_restore(int? seed)
    {
        _game.Seed = seed;
        var (host, window) = BootUnderHost();

        window.Foreground = false;
        host.Step();
        int asleep = WorldHarness.BarnStock(3);
        // The system stops the process while minimised: no frame runs.
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        window.Foreground = true;
        AssertOnlyLiveCredit(host, standStillUnits: 200);
        Assert.Equal(asleep + 200, WorldHarness.BarnStock(3));
        // The sleep before the pause (under a minute here) is all the save still credits.
        StartupHarness.Controller.SaveGame();
        Assert.Equal(asleep + 200, WorldHarness.BarnStock(3));

        // A stop in the middle of a pause with frames around it is credited as well, and only it.
        window.Foreground = false;
        RunFor(host, TimeSpan.FromMinutes(1));
        _game.Clock.Advance(TimeSpan.FromMinutes(5));
        var (_, stampMoved) = AssertOnlyLiveCredit(host, standStillUnits: 100);
        if (seed != null) Assert.True(stampMoved > TimeSpan.FromMinutes(5.5), "the sleeping section caught up in the frame");
        window.Foreground = true;
        AssertOnlyLiveCredit(host);
    }
}
