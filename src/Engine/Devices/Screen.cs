namespace SunnyParcels.Engine.Devices;

/// <summary>
/// The game's screen: the size the game draws at (the window letterboxes it), in pixels, and its density.
/// </summary>
public static class Screen
{
    public const float FallbackDpi = 160f;
    private static float _dpi = FallbackDpi;

    private const int DefaultWidth = 540, DefaultHeight = 960;

    public static int Width { get; [ScriptHidden] set; } = DefaultWidth;
    public static int Height { get; [ScriptHidden] set; } = DefaultHeight;

    /// <summary>Dots per inch; never 0 (an unknown density reads as <see cref="FallbackDpi"/>).</summary>
    public static float Dpi
    {
        get => _dpi;
        [ScriptHidden]
        set => _dpi = value > 0f && float.IsFinite(value) ? value : FallbackDpi;
    }

    /// <summary>Keep the display awake (a request to the platform; the desktop ignores it).</summary>
    public static bool NeverSleep { get; [ScriptHidden] set; }

    /// <summary>Back to the portrait default size at the fallback density, allowed to sleep.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        _dpi = FallbackDpi;
        NeverSleep = false;
    }

    public static float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
