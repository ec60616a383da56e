using System.Runtime.InteropServices;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Hands what has been drawn so far to the rasteriser without waiting for it (glFlush). The software rasteriser only
/// starts on a target's triangles when they are flushed or read; until then its threads sleep while the game's thread
/// transforms and sets up the rest of the frame.
/// </summary>
internal static partial class OpenGlFlush
{
    private static bool _unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    public static void Start()
    {
        if (_unavailable) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing is lost: the rasteriser then starts when the picture is first read, as it would anyway.
            _unavailable = true;
            Log.Warning("The GL library is not reachable: the 3D picture is handed to the rasteriser only when it is read");
        }
    }
}
