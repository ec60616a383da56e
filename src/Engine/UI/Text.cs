namespace SunnyParcels.Engine.UI;

/// <summary>
/// A string drawn in the rectangle: size in canvas units (an em), colour, alignment, wrapping or overflow, an
/// optional ellipsis where it is cut, best fit, rich-text colour tags, no-break spaces and line feeds.
/// </summary>
public sealed class Text : Graphic, ITextTarget
{
    private string _text = "";
    private TextLayoutResult? _layout;
    private object? _layoutKey;

    string ITextTarget.Text { get => _text; set => Content = value; }

    /// <summary>The string shown (also reachable as <see cref="ITextTarget.Text"/>).</summary>
    [Content]
    public string Content { get => _text; set => _text = value ?? ""; }

    /// <summary>
    /// Shows the characters (formatted on the stack, say): a new string is made only when they differ from the text
    /// shown, so a counter written again with the same value allocates nothing.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (!text.SequenceEqual(_text)) _text = new string(text);
    }
    [Content]
    public float FontSize { get; set; } = 40f;
    public Font? Font { get; set; }
    [Content]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    [Content]
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool Ellipsis { get; set; }
    public bool RichText { get; set; } = true;
    [Content]
    public bool BestFit { get; set; }
    [Content]
    public float MinFontSize { get; set; } = 10f;
    public float LineSpacing { get; set; } = 1f;

    public Text() { RaycastTarget = false; }

    /// <summary>The layout in the rectangle (x right, y down from its top-left), recomputed when anything it depends on changes.</summary>
    public TextLayoutResult Layout()
    {
        var size = RectTransform.Rect.size;
        var font = Font ?? global::SunnyParcels.Engine.Typography.Font.Default;
        var key = (_text, size, FontSize, font, Alignment, HorizontalOverflow, VerticalOverflow, Ellipsis, RichText, BestFit, MinFontSize, LineSpacing, Color);
        if (_layout != null && key.Equals(_layoutKey)) return _layout;
        var settings = new TextSettings
        {
            Font = font,
            FontSize = FontSize,
            Color = Color,
            Alignment = Alignment,
            Wrap = HorizontalOverflow == HorizontalWrapMode.Wrap,
            Truncate = VerticalOverflow == VerticalWrapMode.Truncate,
            Ellipsis = Ellipsis,
            RichText = RichText,
            LineSpacing = LineSpacing,
            BestFit = BestFit,
            MinSize = MinFontSize,
        };
        _layout = TextLayout.Layout(_text, size.x, size.y, settings);
        _layoutKey = key;
        return _layout;
    }

    /// <summary>The width and height the text needs on one line per line feed, at its font size.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var settings = new TextSettings { Font = Font ?? global::SunnyParcels.Engine.Typography.Font.Default, FontSize = FontSize, Color = Color, RichText = RichText, LineSpacing = LineSpacing };
            var l = TextLayout.Layout(_text, 0f, 0f, settings);
            return new Vector2(l.Width, l.Height);
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _layout = null;
        _layoutKey = null;
    }

    public override string ToString() => $"{base.ToString()} \"{_text}\"";
}
