/*
 * Tests the notification code at three levels. NotificationTests drives NotificationManager inside
 * an SdkTestEnvironment and reads the result from the RecordingNotificationPlatform behind its
 * static Platform property. NotificationScheduleTests needs no engine: it hands
 * NotificationSchedule.Build a time, three estimates and the Add callback, then inspects the
 * collected tuples. ReminderStartupTests boots a whole game and quits it, to see that the schedule
 * reaches the manager with real texts.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class NotificationTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Looked up on each use, since the platform is static state of the manager. IsType demands
    /// exactly the recording type, so a test stops here if any other platform is installed.
    /// </summary>
    private static RecordingNotificationPlatform Platform => Assert.IsType<RecordingNotificationPlatform>(NotificationManager.Platform);

    /// <summary>
    /// Sets IsInAd from a subclass, which puts the game in the middle of an advertisement without
    /// showing one.
    /// </summary>
    private sealed class PlayingAdsManager : AdsManager
    {
        public void Play() => IsInAd = true;
    }

    /// <summary>
    /// The text is cut at each bar. One piece is a body under the default title, two are title and
    /// body, a third is the intent and a fourth is dropped. An empty title, as in "|B|X", also
    /// gives the default, and a missing intent becomes "unknown".
    /// </summary>
    [Theory]
    [InlineData("A|B", "A", "B", "unknown")]
    [InlineData("Body", "Sunny Parcels", "Body", "unknown")]
    [InlineData("|B|X", "Sunny Parcels", "B", "X")]
    [InlineData("A|B|C|D", "A", "B", "C")]
    public void The_text_gives_title_body_and_intent(string text, string title, string body, string intent)
    {
        var at = new DateTime(2025, 3, 4, 10, 0, 0);
        NotificationManager.ScheduleNotification(text, at, repeatEveryDay: true);

        var (channel, sent) = Assert.Single(Platform.Sent);
        Assert.Equal("default", channel);
        // The colour is copied from the sent notification, which takes it out of the comparison.
        Assert.Equal(new ScheduledNotification(title, body, intent, at, true) { Color = sent.Color }, sent);
        Assert.Equal("icon_small", sent.SmallIcon);
    }

    /// <summary>
    /// No frame runs between AddComponent and the asserts, so the registration has to happen while
    /// the component is being added.
    /// </summary>
    [Fact]
    public void Waking_registers_the_channel_and_the_console_commands()
    {
        new SceneObject("Notifications").AddComponent<NotificationManager>();
        Assert.Equal(new NotificationChannel("default", "Default Channel", "Game Notifications", 4), Platform.Channel);
        Assert.True(DevConsole.Has("ListNotifications"));
        Assert.True(DevConsole.Has("TestNotification"));
    }

    [Fact]
    public void A_start_from_a_notification_sends_its_click_with_the_intent_once()
    {
        SdkServices.Analytics.WriteToFile = false;
        new SceneObject(OstrelLumbo.ObjectName).AddComponent<OstrelLumbo>();
        _env.Main.Pump();
        // Set before the manager exists, because the intent stands for what launched the game.
        Platform.LaunchIntent = "X";
        var manager = new SceneObject("Notifications").AddComponent<NotificationManager>();
        _env.Frames(1);
        // Pausing and resuming makes the manager look for an intent again within the same run.
        manager.SceneObject.Scene!.SendApplicationPause(true);
        manager.SceneObject.Scene!.SendApplicationPause(false);

        var click = Assert.Single(SdkServices.Analytics.Events, e => e.Kind == "design" && e.Name.StartsWith("Notification:Clicked:", StringComparison.Ordinal));
        Assert.Equal(("Notification:Clicked:X", 0.0), (click.Name, click.Value));
        Assert.Equal(1, _env.CountLines("AND Clicked notif: X"));
        // One line for the intent found and one for none found: the second look must not count the
        // same click again.
        Assert.Equal(1, _env.CountLines("Clicked notif not found"));
    }

    [Fact]
    public void A_refresh_rebuilds_everything_but_not_during_an_advertisement_nor_in_test_mode()
    {
        var manager = new SceneObject("Notifications").AddComponent<NotificationManager>();
        var ads = new SceneObject("Ads").AddComponent<PlayingAdsManager>();
        int refreshes = 0;
        // The number in the text tells which refresh produced a notification.
        manager.OnRefreshPushNotification += () =>
        {
            refreshes++;
            NotificationManager.ScheduleNotification("Refresh " + refreshes, WallClock.Now.AddHours(1), false);
        };
        manager.RefreshNotification();
        manager.RefreshNotification();
        // Single proves that the second refresh removed the notification of the first before
        // adding its own.
        Assert.Equal("Refresh 2", Assert.Single(Platform.Scheduled).Body);

        ads.Play();
        // During an advertisement a resume must neither raise the event nor clear what is already
        // scheduled.
        manager.SceneObject.Scene!.SendApplicationPause(false);
        Assert.Equal(2, refreshes);
        Assert.Equal("Refresh 2", Assert.Single(Platform.Scheduled).Body);

        // The playing advertisement has to go first, or it could be the reason why the next
        // refresh is skipped.
        SceneObject.DestroyImmediate(ads.SceneObject);
        manager.TestNotification(3, 1);
        manager.RefreshNotification();
        Assert.Equal(2, refreshes);
        // The test notifications are added behind "Refresh 2", hence Skip(1). That all four remain
        // shows that the refresh in test mode cleared nothing.
        Assert.Equal(["ID0", "ID1", "ID2"], Platform.Scheduled.Skip(1).Select(n => n.IntentData));
        Assert.Contains("Body #2", manager.ListNotifications());
    }

    [Fact]
    public void IsReasonableHour_accepts_the_coming_hour_and_daytime_only()
    {
        // With a zero offset, local time equals UTC. The refused 10:00 and the accepted 20:00 both
        // lie eleven hours ahead of their clock, so distance alone does not decide; 23:30 passes
        // at night because it is only half an hour away.
        var clock = new ManualClock(new DateTime(2025, 3, 4, 23, 0, 0, DateTimeKind.Utc), TimeSpan.Zero);
        WallClock.Source = clock;
        var manager = new SceneObject("Notifications").AddComponent<NotificationManager>();
        Assert.False(manager.IsReasonableHour(new DateTime(2025, 3, 5, 10, 0, 0)));
        Assert.True(manager.IsReasonableHour(new DateTime(2025, 3, 4, 23, 30, 0)));
        clock.UtcNow = new DateTime(2025, 3, 4, 9, 0, 0, DateTimeKind.Utc);
        Assert.True(manager.IsReasonableHour(new DateTime(2025, 3, 4, 20, 0, 0)));
    }
}

public sealed class NotificationScheduleTests
{
    private readonly List<(string Text, DateTime Time, bool Repeat)> _scheduled = new();
    /// <summary>
    /// The fixed seed makes a failing run repeatable.
    /// </summary>
    private readonly Random _random = new(7);

    /// <summary>
    /// Without a localizer the texts stay table keys, so tests can recognise a family by its
    /// prefix, such as "NotifAnimal".
    /// </summary>
    private NotificationSchedule Schedule(Func<string, string>? localize = null) =>
        new(localize ?? (key => key), n => _random.Next(n), _random.NextDouble);

    private void Add(string text, DateTime time, bool repeat) => _scheduled.Add((text, time, repeat));

    [Fact]
    public void A_refresh_at_23_59_schedules_five_days_of_pairs_from_tomorrow_the_last_repeating()
    {
        var now = new DateTime(2025, 6, 1, 23, 59, 0);
        // The random source carries on from run to run, so the fifty runs check the time windows
        // against different draws.
        for (int run = 0; run < 50; run++)
        {
            _scheduled.Clear();
            Schedule().Build(now, null, null, null, Add);

            Assert.Equal(10, _scheduled.Count);
            for (int day = 0; day < 5; day++)
            {
                // Each day fills two neighbouring entries, morning then afternoon: day 0 is
                // entries 0 and 1 on 2 June, day 4 is entries 8 and 9 on 6 June. Only that last
                // pair repeats, so reminders continue after the five days.
                var (text1, first, repeat1) = _scheduled[2 * day];
                var (text2, second, repeat2) = _scheduled[2 * day + 1];
                var date = new DateTime(2025, 6, 2 + day);
                Assert.Equal(date, first.Date);
                Assert.Equal(date, second.Date);
                Assert.InRange(first.TimeOfDay, TimeSpan.FromHours(9.5), TimeSpan.FromHours(13));
                Assert.InRange(second.TimeOfDay, TimeSpan.FromHours(15), TimeSpan.FromHours(20.5));
                Assert.NotEqual(text1, text2);
                Assert.Equal(day == 4, repeat1);
                Assert.Equal(day == 4, repeat2);
            }
        }
    }

    [Fact]
    public void Ready_reminders_use_their_own_family_five_minutes_after_the_estimate()
    {
        var now = new DateTime(2025, 6, 1, 12, 0, 0);
        Schedule().Build(now, animalsEta: now.AddHours(2), barnsEta: now.AddHours(3), treesEta: now.AddHours(4), Add);

        // Three ready reminders come first, at 14:05, 15:05 and 16:05, followed by the ten daily
        // ones.
        Assert.Equal(13, _scheduled.Count);
        Assert.StartsWith("NotifAnimal", _scheduled[0].Text);
        Assert.Equal(now.AddHours(2).AddMinutes(5), _scheduled[0].Time);
        Assert.StartsWith("NotifBarn", _scheduled[1].Text);
        Assert.StartsWith("NotifTree", _scheduled[2].Text);
        Assert.Equal(now.AddHours(4).AddMinutes(5), _scheduled[2].Time);
        Assert.All(_scheduled.Take(3), s => Assert.False(s.Repeat));
        Assert.Equal(2, _scheduled.Count(s => s.Repeat));
    }

    [Fact]
    public void An_estimate_due_within_a_minute_or_missing_schedules_no_ready_reminder()
    {
        var now = new DateTime(2025, 6, 1, 12, 0, 0);
        // The trees are due after exactly one minute, which pins the limit itself as still too
        // soon.
        Schedule().Build(now, animalsEta: now.AddSeconds(30), barnsEta: null, treesEta: now.AddMinutes(1), Add);
        Assert.Equal(10, _scheduled.Count);
        Assert.DoesNotContain(_scheduled, s => s.Time.Date == now.Date);
    }

    [Fact]
    public void Tables_with_a_single_text_still_finish_the_schedule()
    {
        // With one text for every key, a day's two reminders cannot differ. Build must accept the
        // repetition instead of drawing for ever.
        Schedule(_ => "The same text").Build(new DateTime(2025, 6, 1, 8, 0, 0), null, null, null, Add);
        Assert.Equal(10, _scheduled.Count);
    }
}

public sealed class ReminderStartupTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Quitting_the_game_schedules_the_reminders_from_the_string_tables()
    {
        _game.Boot();
        _game.Quit();

        var scheduled = NotificationManager.Scheduled;
        Assert.Equal(10, scheduled.Count);
        Assert.Equal(2, scheduled.Count(n => n.RepeatEveryDay));
        // Table keys begin with "Notif", so a body containing it would be a key that was never
        // translated.
        Assert.All(scheduled, n => Assert.DoesNotContain("Notif", n.Body));
        Assert.All(scheduled, n => Assert.Equal("Sunny Parcels", n.Title));
    }
}
