using System.Runtime.InteropServices;

namespace SunnyParcels.Engine.Raylib;

/// <summary>Clears only the depth buffer (a camera drawn over another keeps its colour), straight through the GL library.</summary>
internal static partial class OpenGlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    public static void Clear()
    {
        if (_unavailable) return;
        try { GlClear(DepthBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning("The GL library is not reachable: cameras that clear only depth draw over the previous depth");
        }
    }
}
