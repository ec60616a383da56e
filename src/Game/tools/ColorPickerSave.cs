using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One colour of a preset: the binding's name, the colour index and the colour as "#RRGGBBAA".</summary>
public class ColorPickerSave
{
    public string Name = "";
    public int ColorIndex;
    public string Color = "";

    public static string ToText(Color color) => "#" + color.ToHtmlRGBA();

    /// <summary>The colour of <see cref="Color"/>; null when the text is not a colour.</summary>
    public Color? GetColor() => Engine.Color.TryParseHtml(Color, out var c) ? c : null;
}
