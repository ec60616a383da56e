namespace SunnyParcels.Engine.Typography;

/// <summary>Laid-out text: glyphs in drawing order and the lines they form.</summary>
public sealed class TextLayoutResult
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    /// <summary>The text of each line as shown (tags removed, "…" where cut).</summary>
    public List<string> Lines { get; } = new();
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>The size used (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; internal set; }
    /// <summary>Some of the text did not fit and was left out.</summary>
    public bool Truncated { get; internal set; }
    /// <summary>A word longer than the box was split across lines (best fit shrinks the text before doing that).</summary>
    public bool WordSplit { get; internal set; }
    public int LineCount => Lines.Count;
}
