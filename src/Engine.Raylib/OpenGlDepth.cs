using System.Runtime.InteropServices;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// The depth buffer straight through the GL library: clearing it alone (a camera drawn over another keeps its colour), and
/// drawing only where something nearer hides the fragment.
/// </summary>
internal static partial class OpenGlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _unavailable;

    /// <summary>Depth tests (what a fragment's depth must be to the stored one to pass).</summary>
    public const uint Less = 0x0201, LessOrEqual = 0x0203, Greater = 0x0204, Always = 0x0207;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    /// <summary>
    /// Fragments pass only where something nearer was already drawn (true), or as usual (false). False when the GL
    /// library cannot be reached: then nothing is drawn in the hidden-only mode.
    /// </summary>
    public static bool HiddenOnly(bool on) => Test(on ? Greater : LessOrEqual);

    /// <summary>Sets the depth test (<see cref="LessOrEqual"/> is raylib's); false when the GL library cannot be reached.</summary>
    public static bool Test(uint func)
    {
        if (_unavailable) return false;
        try { GlDepthFunc(func); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warning("The GL library is not reachable: the farmer is not drawn through what hides him, and the edge smoothing runs over every pixel");
            return false;
        }
    }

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
