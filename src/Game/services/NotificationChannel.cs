namespace SunnyParcels.Game;

/// <summary>A notification channel as the system registers it; every option not listed is off.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
