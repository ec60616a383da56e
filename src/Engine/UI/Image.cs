namespace SunnyParcels.Engine.UI;

/// <summary>
/// A sprite (or a plain colour) in the rectangle: stretched, nine-sliced by the sprite's borders, or filled
/// (a bar from the left or bottom, or a clock sweep from the top). <see cref="FillOrigin"/> 1 fills from the right or top.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    [Content]
    public Sprite? Sprite { get; set; }
    [Content]
    public ImageType Type { get; set; } = ImageType.Simple;
    [Content]
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    [Content]
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Maths.Clamp01(value); }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    [Content]
    public bool PreserveAspect { get; set; }
    /// <summary>Scales the sprite's borders when sliced (1: border pixels are canvas units).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The rectangle the sprite covers (smaller than the object's when the aspect is preserved).</summary>
    public Rect DrawRect
    {
        get
        {
            Rect r = RectTransform.Rect;
            if (!PreserveAspect || Sprite == null || Sprite.Height == 0 || r.height <= 0f || Type == ImageType.Sliced) return r;
            float aspect = (float)Sprite.Width / Sprite.Height;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
            }
            float h = r.width / aspect;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
    }

    /// <summary>Sets the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}
