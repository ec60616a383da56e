namespace SunnyParcels.Game;

/// <summary>An animal by its scene-object name, with the local time its loot was last collected.</summary>
public class AnimalSave
{
    public string? Name;
    public DateTime LastCollectTime = DateTime.MinValue;

    public AnimalSave() { }

    public AnimalSave(string? name, DateTime lastCollectTime)
    {
        Name = name;
        LastCollectTime = lastCollectTime;
    }
}
