namespace SunnyParcels.Engine.UI;

/// <summary>
/// Shows a texture a camera draws into (a mini-map), or a sprite's whole texture. With <see cref="SourceCamera"/> set
/// and no texture of its own, it gives that camera a texture of its on-screen size when it starts.
/// </summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
    public Sprite? Sprite { get; set; }
    [Content]
    public Camera? SourceCamera { get; set; }
    /// <summary>The part of the texture shown, in 0..1 from the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Start()
    {
        if (SourceCamera == null || !SourceCamera.IsAlive) return;
        if (SourceCamera.TargetTexture == null)
        {
            Rect r = RectTransform.ScreenRect;
            SourceCamera.TargetTexture = new RenderTexture((int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height)) { Name = Name };
        }
        Texture ??= SourceCamera.TargetTexture;
    }
}
