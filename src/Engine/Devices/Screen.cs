namespace SunnyParcels.Engine.Devices;

/// <summary>
/// The game's screen: the size the game draws at (the window letterboxes it), in pixels, and its density.
/// </summary>
public static class Screen
{
    public const float FallbackDpi = 160f;
    private static float _dpi = FallbackDpi;

    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;

    /// <summary>Dots per inch; never 0 (an unknown density reads as <see cref="FallbackDpi"/>).</summary>
    public static float Dpi
    {
        get => _dpi;
        set => _dpi = value > 0f && float.IsFinite(value) ? value : FallbackDpi;
    }

    /// <summary>Keep the display awake (a request to the platform; the desktop ignores it).</summary>
    public static bool NeverSleep { get; set; }

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
