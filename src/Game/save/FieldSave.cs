namespace SunnyParcels.Game;

/// <summary>A field by its scene-object name and its state index.</summary>
public class FieldSave
{
    public string? Name;
    public int State;
}
