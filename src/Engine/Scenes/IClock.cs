namespace SunnyParcels.Engine.Scenes;

/// <summary>A source of wall-clock time, local and UTC. Tests inject a manual one.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
