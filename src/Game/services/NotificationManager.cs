using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Local notifications. Each resume from a pause and each quit rebuilds them from scratch: every scheduled notification
/// is cancelled and <see cref="OnRefreshPushNotification"/> is raised for the game to schedule its own again (not in
/// test mode, not during an advertisement). A resume from a notification is reported as "Notification:Clicked:" + its intent.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string Channel = "default";
    public const string SmallIcon = "icon_small";

    private static NotificationManager? _instance;

    /// <summary>The system's notifications; on the desktop a recorder.</summary>
    [ScriptHidden]
    public static INotificationPlatform Platform { get; set; } = new RecordingNotificationPlatform();

    /// <summary>Set by the test command: from then on no refresh cancels or reschedules anything.</summary>
    [ScriptHidden]
    public static bool TestMode;

    private readonly NotificationChannel _androidNotifChannel = new(Channel, "Default Channel", "Game Notifications", 4);
    private readonly Random _rnd = new();
    private Action? _onRefreshPushNotification;

    public static NotificationManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>What is scheduled with the system, when the system can tell (the desktop's recorder can).</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled =>
        Platform is RecordingNotificationPlatform recorder ? recorder.Scheduled : Array.Empty<ScheduledNotification>();

    public event Action OnRefreshPushNotification
    {
        add
        {
            Action? seen, now = _onRefreshPushNotification;
            do { seen = now; now = Interlocked.CompareExchange(ref _onRefreshPushNotification, seen + value, seen); }
            while (now != seen);
        }
        remove
        {
            Action? seen, now = _onRefreshPushNotification;
            do { seen = now; now = Interlocked.CompareExchange(ref _onRefreshPushNotification, seen - value, seen); }
            while (now != seen);
        }
    }

    public bool IsRegisteredForNotifs => false;

    protected override void Awake()
    {
        DevConsole.Register(this, nameof(TestNotification));
        DevConsole.Register(this, nameof(RegisterForNotif));
        DevConsole.Register(this, nameof(ListNotifications));
        DevConsole.Register(this, nameof(RefreshNotification));
        _instance = this;
        Platform.RegisterChannel(_androidNotifChannel);
    }

    // The system resumes the game right after it starts: a game opened from a notification reports it then.
    protected override void Start() => OnResumed();

    protected override void OnDestroy()
    {
        DevConsole.Unregister(this);
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) OnResumed();
    }

    private void OnResumed()
    {
        string? intent = Platform.TakeLaunchIntent();
        if (intent != null)
        {
            OstrelLumbo.Instance.TrackDesignEvent("Notification:Clicked:" + intent, 0);
            Log.Info("AND Clicked notif: " + intent);
        }
        else
        {
            Log.Info("Clicked notif not found");
        }
        RefreshNotification();
    }

    protected override void OnApplicationQuit() => RefreshNotification();

    /// <summary>Cancels every scheduled notification and asks the game for new ones; not in test mode nor during an advertisement.</summary>
    [ConsoleCommand]
    public void RefreshNotification()
    {
        if (TestMode || AdsManager.Instance?.IsInAd == true) return;
        CleanOldNotifications();
        _onRefreshPushNotification?.Invoke();
    }

    /// <summary>
    /// Schedules one notification. The text is "body", or "title|body" or "title|body|intent data" (further parts are
    /// ignored); an empty title is the application's product name. The time is used as given.
    /// </summary>
    public static void ScheduleNotification(string notifText, DateTime time, bool repeatEveryDay)
    {
        string[] parts = (notifText ?? "").Split('|');
        string title = "", body, intent = "unknown";
        if (parts.Length == 1)
        {
            body = parts[0];
        }
        else
        {
            title = parts[0];
            body = parts[1];
            if (parts.Length > 2) intent = parts[2];
        }
        if (title.Length == 0) title = Application.ProductName;
        var color = GameManagerBase.Instance?.AndroidNotifsColor ?? Color.white;
        Platform.Send(Channel, new ScheduledNotification(title, body, intent, time, repeatEveryDay) { Color = Hex(color) });
        Log.Info("Next notif : " + time.ToString(CultureInfo.InvariantCulture) + " (UTC) with text : " + body);
    }

    private static string Hex(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", (int)MathF.Round(Maths.Clamp01(c.r) * 255), (int)MathF.Round(Maths.Clamp01(c.g) * 255), (int)MathF.Round(Maths.Clamp01(c.b) * 255));

    public static void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        Platform.CancelAll();
    }

    /// <summary>True when the date is within the coming hour, or else strictly between 08:30 and 21:30 of today.</summary>
    public bool IsReasonableHour(DateTime date)
    {
        var now = WallClock.Now;
        if (date < now.AddHours(1)) return true;
        var today = now.Date;
        return date > today.AddHours(8.5) && date < today.AddHours(21.5);
    }

    public int GetNextNotificationID() => _rnd.Next();

    // ---- developer console ----

    /// <summary>Schedules <paramref name="number"/> test notifications, <paramref name="delay"/> minutes apart; refreshes stop for the rest of the run.</summary>
    [ConsoleCommand]
    public void TestNotification(int number, float delay)
    {
        for (int i = 0; i < number; i++)
        {
            TestMode = true;
            ScheduleNotification("Title|Body #" + i + "|" + "ID" + i, WallClock.Now.AddMinutes((i + 1) * delay), false);
        }
    }

    [ConsoleCommand]
    public void RegisterForNotif() { }

    /// <summary>The notifications scheduled now, one a line, soonest first.</summary>
    [ConsoleCommand]
    public string ListNotifications()
    {
        var list = Scheduled.OrderBy(n => n.Time).ToList();
        if (list.Count == 0) return "No notification scheduled";
        return string.Join("\n", list.Select(n => string.Format(CultureInfo.InvariantCulture, "{0:yyyy-MM-dd HH:mm}{1} {2} | {3} | {4}",
            n.Time, n.RepeatEveryDay ? " daily" : "", n.Title, n.Body, n.IntentData)));
    }
}
