/*
 * Checks how the game derives network time from HTTP "date" headers, and how the first corrected
 * time is stamped into the save. A hand-driven clock replaces the wall clock, while the loopback
 * server answers in real time, so the tests step frames and sleep briefly until the component has
 * synchronised. Site lists are static and must be set before a synchronisation begins. The second
 * class boots the whole game, because the stamp lives in the controller's save.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Network time against a loopback HTTP server whose "date" header is the real time.</summary>
public sealed class InternetTimeTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();
    private readonly SdkLoopbackServer _server = new();
    private readonly ManualClock _clock;

    public InternetTimeTests()
    {
        _server.Answer("/", 200, "");
        // The two-hour zone offset makes any mix-up of UTC and local time show as an error of
        // hours.
        _clock = new ManualClock(DateTime.UtcNow, TimeSpan.FromHours(2));
        WallClock.Source = _clock;
    }

    public void Dispose()
    {
        _server.Dispose();
        _env.Dispose();
    }

    private InternetTime Start(params string[] sites)
    {
        InternetTime.reputableSites = sites;
        var time = new SceneObject("Internet Time").AddComponent<InternetTime>();
        // One frame is enough for the first attempt to begin, or to fail when offline, so tests
        // can check Loading right after Start.
        _env.Frames(1, 1 / 60f);
        return time;
    }

    private void FramesUntil(Func<bool> condition)
    {
        // The limit uses the machine's clock, because the test clock moves only when told to.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("network time not reached");
            _env.Frames(1, 1 / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_clock_90_seconds_slow_is_corrected_by_about_90_seconds()
    {
        _clock.UtcNow = DateTime.UtcNow.AddSeconds(-90);
        var time = Start(_server.Address + "/");
        Assert.True(time.Loading);
        FramesUntil(() => time.Synched);

        var corrected = time.GetInternetTime()!.Value;
        double offset = (corrected - WallClock.Now).TotalSeconds;
        // The header carries whole seconds and the request takes a moment, hence the margin of two
        // seconds around 90.
        Assert.InRange(offset, 88, 92);
        Assert.False(time.Loading);
        Assert.Contains(_server.Requests, r => r == "/");
    }

    [Fact]
    public void Failing_sites_are_tried_in_turn_and_a_good_one_wins()
    {
        _server.Answer("/down", 503, "");
        // Two refused requests and one malformed entry come first; none of them may end the search
        // before the last site.
        var time = Start(_server.Address + "/down", _server.Address + "/down", "not an address", _server.Address + "/");
        FramesUntil(() => time.Synched);
        Assert.NotNull(time.GetInternetTime());
    }

    [Fact]
    public void Offline_it_tries_again_every_four_seconds_of_real_time()
    {
        Application.InternetReachable = false;
        // Game time stands still, so only a timer on unscaled time can bring the retries about.
        GameTime.TimeScale = 0f;
        var time = Start(_server.Address + "/");
        Assert.False(time.Loading);
        Assert.Equal(1, _env.CountLines("Network time: not synchronised"));

        // 540 frames of 1/60 second make 9 seconds: attempts at about 0, 4 and 8 seconds give the
        // three log lines.
        for (int i = 0; i < 60 * 9; i++) _env.Frames(1, 1 / 60f);

        Assert.Equal(3, _env.CountLines("Network time: not synchronised"));
        Assert.Null(time.GetInternetTime());
        Assert.Empty(_server.Requests);

        Application.InternetReachable = true;
        FramesUntil(() => time.Synched);
    }

    [Fact]
    public void A_pause_forgets_the_offset_until_the_resume_synchronises_again()
    {
        var time = Start(_server.Address + "/");
        FramesUntil(() => time.Synched);

        _env.Scene.SendApplicationPause(true);
        Assert.Null(time.GetInternetTime());
        Assert.True(time.Loading);

        _env.Scene.SendApplicationPause(false);
        FramesUntil(() => time.Synched);
        Assert.NotNull(time.GetInternetTime());
        // One request for the start and one for the resume; the pause itself asks for nothing.
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void Without_sites_the_machine_clock_is_the_time_and_nothing_is_asked()
    {
        var time = Start();
        // An empty site list counts as having the time already, so the result is there without any
        // synchronisation.
        Assert.Equal(WallClock.Now, time.GetInternetTime());
        Assert.False(time.Loading);
        _env.Frames(30);
        Assert.Empty(_server.Requests);
    }
}

public sealed class InternetTimeStampTests : IDisposable
{
    private readonly StartupHarness _game = new();
    private readonly SdkLoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void The_first_corrected_time_after_start_stamps_the_install_time_once()
    {
        _server.Answer("/", 200, "");
        var controller = _game.Boot();
        InternetTime.reputableSites = [_server.Address + "/"];
        var time = InternetTime.Instance!;
        // Starts a new synchronisation, since the site list was changed after the boot.
        time.RefreshTime();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!time.Synched && DateTime.UtcNow < deadline)
        {
            _game.Frame();
            Thread.Sleep(1);
        }
        // Synchronising alone leaves the stamp empty. The first read of the corrected time below
        // is what writes it.
        Assert.Equal(DateTime.MinValue, controller.Save!.InstalledInternetTime);

        var first = time.GetInternetTime()!.Value;
        Assert.Equal(first, controller.Save.InstalledInternetTime);
        // Later reads move on with the clock, but the stamp must keep its first value.
        _game.Clock.Advance(TimeSpan.FromMinutes(3));
        Assert.NotEqual(first, time.GetInternetTime());
        Assert.Equal(first, controller.Save.InstalledInternetTime);
    }
}
