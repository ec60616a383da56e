using System.Runtime.InteropServices;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when it cannot reach a display,
/// so on Linux the X display is tried first, by connecting to it and letting go at once.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when it can (or when this system cannot be asked).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? "there is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are not set)" : null;
        try
        {
            nint connection = XOpenDisplay(0);
            if (connection == 0) return $"the display \"{display}\" cannot be reached";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
