namespace SunnyParcels.Game;

/// <summary>The system's local notifications: one channel, notifications sent on it, cancelling, and the notification that opened the game.</summary>
public interface INotificationPlatform
{
    void RegisterChannel(NotificationChannel channel);
    void Send(string channelId, ScheduledNotification notification);
    void CancelAll();

    /// <summary>The intent data of the notification that opened or resumed the game, once; null when it was not opened from one.</summary>
    string? TakeLaunchIntent();
}
