namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// An offscreen picture a camera can draw into (see <see cref="Camera.TargetTexture"/>) and a UI raw image can show.
/// The engine holds only its size; the window platform owns the pixels.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public string Name { get; set; } = "RenderTexture";
    public int Width { get; }
    public int Height { get; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
