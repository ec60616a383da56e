namespace SunnyParcels.Game;

/// <summary>One inventory line: a crop by name and the units held.</summary>
public class CropSave
{
    public string? Name;
    public int Amount;

    public CropSave()
    {
    }

    public CropSave(string name, int amount)
    {
        Name = name;
        Amount = amount;
    }
}
