namespace SunnyParcels.Game;

/// <summary>One event a local service stand-in received: its kind ("design", "app_event", "event"...), name, value and arguments as JSON.</summary>
public sealed record RecordedEvent(string Kind, string Name, double? Value, string? ArgumentsJson);
