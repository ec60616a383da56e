namespace SunnyParcels.Game;

/// <summary>A listener that sees every app event before it is sent.</summary>
public delegate void LogAppEventDelegate(string eventName, float? value, Dictionary<string, object>? dimensions, TrackingChannel tc);
