namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot, a density (pixels per world unit) and borders for nine-slicing.
/// The engine holds only the description; the window platform loads the texture file it names.
/// </summary>
public sealed class Sprite
{
    [ScriptHidden]
    public Sprite(string texturePath, int textureWidth, int textureHeight)
    {
        TexturePath = texturePath;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        X = 0; Y = 0; Width = textureWidth; Height = textureHeight;
    }

    public string Name { get; set; } = "Sprite";
    /// <summary>The texture file, as a path under content/ with its extension ("Sprites/coin.png").</summary>
    public string TexturePath { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    /// <summary>The region in texture pixels, from the top-left corner of the file.</summary>
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>Pivot in the region, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; set; } = 100f;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public bool HasBorder => Border.x > 0f || Border.y > 0f || Border.z > 0f || Border.w > 0f;
    public Vector2 Size => new(Width, Height);
    /// <summary>Width and height in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"{Name} ({TexturePath} {Width}x{Height})";
}
