namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Text in the world (labels over parcels, prices on signs): laid out like UI text, an em of
/// <see cref="CharacterSize"/> world units, in the object's x-y plane facing -z, or turned to the camera.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private TextLayoutResult? _layout;
    private (string Text, float Size, TextAnchor Alignment, bool Rich, Color Color) _layoutKey;
    private Color _color = Color.white;

    [Content]
    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>The height of an em in world units (before the object's scale).</summary>
    [Content]
    public float CharacterSize { get; set; } = 1f;
    /// <summary>Where the object's origin sits on the text's block.</summary>
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>How lines line up with each other.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public override Color Color { get => _color; set => _color = value; }
    public bool RichText { get; set; } = true;
    [Content]
    public bool FaceCamera { get; set; }

    /// <summary>The layout in ems times <see cref="CharacterSize"/>: x right, y down from the block's top-left.</summary>
    public TextLayoutResult Layout()
    {
        var key = (_text, CharacterSize, Alignment, RichText, _color);
        if (_layout != null && key == _layoutKey) return _layout;
        var settings = new TextSettings { Font = Font.Default, FontSize = 100f, Color = _color, Alignment = Alignment, RichText = RichText, LineSpacing = 1f };
        var measured = TextLayout.Layout(_text, 0f, 0f, settings);
        var laid = TextLayout.Layout(_text, measured.Width, measured.Height, settings);
        _layout = laid;
        _layoutKey = key;
        return laid;
    }

    /// <summary>Layout units (the text was laid out at 100 per em) to world units.</summary>
    public float LayoutScale => CharacterSize / 100f;

    /// <summary>The block's top-left corner relative to the origin, in layout units (x right, y down).</summary>
    public Vector2 BlockOffset
    {
        get
        {
            var l = Layout();
            int v = (int)Anchor / 3, h = (int)Anchor % 3;
            return new Vector2(-l.Width * h * 0.5f, -l.Height * v * 0.5f);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var l = Layout();
            Vector3 s = Transform.LossyScale;
            float r = MathF.Max(l.Width, l.Height) * LayoutScale * MathF.Max(MathF.Abs(s.x), MathF.Abs(s.y));
            return new Bounds(Transform.Position, new Vector3(r * 2f, r * 2f, r * 2f));
        }
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _layout = null;
    }
}
