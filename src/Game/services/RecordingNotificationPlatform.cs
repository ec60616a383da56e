namespace SunnyParcels.Game;

/// <summary>
/// The desktop's notifications: nothing is shown, what is scheduled is kept in memory (the console lists it), and the
/// notification the game was "opened from" is one given on the command line.
/// </summary>
public sealed class RecordingNotificationPlatform : INotificationPlatform
{
    private readonly List<(string Channel, ScheduledNotification Notification)> _sent = new();

    public NotificationChannel? Channel { get; private set; }

    /// <summary>The intent data of the notification the game is started from; read once.</summary>
    public string? LaunchIntent { get; set; }

    public IReadOnlyList<ScheduledNotification> Scheduled => _sent.Select(s => s.Notification).ToList();

    public IReadOnlyList<(string Channel, ScheduledNotification Notification)> Sent => _sent;

    public void RegisterChannel(NotificationChannel channel) => Channel = channel;

    public void Send(string channelId, ScheduledNotification notification) => _sent.Add((channelId, notification));

    public void CancelAll() => _sent.Clear();

    public string? TakeLaunchIntent()
    {
        string? intent = LaunchIntent;
        LaunchIntent = null;
        return intent;
    }
}
