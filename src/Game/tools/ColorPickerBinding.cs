using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A material of the colour panel with the names of its editable colours; index i is colour index i.</summary>
public class ColorPickerBinding
{
    public string Name = "";
    public Material? Mat;
    public string[] Colors = [];
}
