namespace SunnyParcels.Game;

/// <summary>One local notification handed to the system, repeated every 24 h when asked.</summary>
public sealed record ScheduledNotification(string Title, string Body, string IntentData, DateTime Time, bool RepeatEveryDay)
{
    public string SmallIcon { get; init; } = NotificationManager.SmallIcon;
    public string Color { get; init; } = "#FFFFFF";
}
