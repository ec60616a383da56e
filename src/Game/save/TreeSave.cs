namespace SunnyParcels.Game;

/// <summary>A fruit tree by its scene-object name, with the local time and fill of its last check-in.</summary>
public class TreeSave
{
    public string? Name;
    /// <summary>The smallest date means never checked in: the tree reads full.</summary>
    public DateTime LastCheckinTime = DateTime.MinValue;
    public float LastCheckinRatio;

    public TreeSave() { }

    public TreeSave(string name, float ratio, DateTime time)
    {
        Name = name;
        LastCheckinRatio = ratio;
        LastCheckinTime = time;
    }
}
