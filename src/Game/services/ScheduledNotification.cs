namespace SunnyParcels.Game;

/// <summary>One local notification handed to the system: on the "default" channel, repeated every 24 h when asked.</summary>
public sealed record ScheduledNotification(string Title, string Body, string IntentData, DateTime Time, bool RepeatEveryDay);
