namespace SunnyParcels.Game;

/// <summary>A fruit tree by its scene-object name, with the local time and fill of its last check-in.</summary>
public class TreeSave
{
    public string? Name;
    public DateTime LastCheckinTime;
    public float LastCheckinRatio;
}
