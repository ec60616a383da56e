namespace SunnyParcels.Engine.UI;

/// <summary>Shows a texture a camera draws into (a mini-map), or a sprite's whole texture.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
    public Sprite? Sprite { get; set; }
    /// <summary>The part of the texture shown, in 0..1 from the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
