namespace SunnyParcels.Engine.Typography;

/// <summary>How a text is laid out in its box (sizes in the box's units, y down from the box's top).</summary>
public struct TextSettings
{
    public Font Font;
    public float FontSize;
    public Color Color;
    public TextAnchor Alignment;
    /// <summary>Break lines at the box's width (else one line per line feed).</summary>
    public bool Wrap;
    /// <summary>Drop lines that do not fit the box's height.</summary>
    public bool Truncate;
    /// <summary>End cut text with "…".</summary>
    public bool Ellipsis;
    public bool RichText;
    public float LineSpacing;
    /// <summary>Shrink the size (down to <see cref="MinSize"/>) until the text fits.</summary>
    public bool BestFit;
    public float MinSize;
}
