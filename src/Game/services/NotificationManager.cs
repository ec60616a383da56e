using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Local notifications. Each resume from a pause and each quit rebuilds them from scratch: every scheduled notification
/// is cancelled and <see cref="OnRefreshPushNotification"/> is raised for the game to schedule its own again.
/// </summary>
public class NotificationManager : Behaviour
{
    public const string Channel = "default";
    public const string SmallIcon = "icon_small";

    private static NotificationManager? _instance;
    private static readonly List<ScheduledNotification> _scheduled = new();

    private Action? _onRefreshPushNotification;

    /// <summary>While set, the refresh neither cancels nor raises anything.</summary>
    public bool TestMode;

    public static NotificationManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    /// <summary>What is scheduled with the system (the desktop keeps them in memory).</summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public event Action OnRefreshPushNotification
    {
        add => _onRefreshPushNotification += value;
        remove => _onRefreshPushNotification -= value;
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) RefreshPushNotification();
    }

    protected override void OnApplicationQuit() => RefreshPushNotification();

    /// <summary>Cancels every scheduled notification and asks the game for new ones; not in test mode nor during an advertisement.</summary>
    public void RefreshPushNotification()
    {
        if (TestMode || AdsManager.Instance?.IsInAd == true) return;
        _scheduled.Clear();
        _onRefreshPushNotification?.Invoke();
    }

    /// <summary>
    /// Schedules one notification. The text is "body", or "title|body" or "title|body|intent data"; an empty title
    /// is the application's product name.
    /// </summary>
    public void ScheduleNotification(string notifText, DateTime time, bool repeatEveryDay)
    {
        string[] parts = (notifText ?? "").Split('|');
        string title = Application.ProductName, body, intent = "unknown";
        if (parts.Length == 1)
        {
            body = parts[0];
        }
        else
        {
            if (parts[0].Length > 0) title = parts[0];
            body = parts[1];
            if (parts.Length > 2) intent = parts[2];
        }
        _scheduled.Add(new ScheduledNotification(title, body, intent, time, repeatEveryDay));
        Log.Info("Next notif : " + time + " (UTC) with text : " + body);
    }

    public static void CleanOldNotifications()
    {
        Log.Info("Cleaning notifications");
        _scheduled.Clear();
    }
}
