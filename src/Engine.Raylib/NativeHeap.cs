using System.Runtime.InteropServices;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// How the C library's allocator keeps the memory it is given back. The software GL driver allocates and frees its
/// buffers of vertices and its scenes' bins several times a frame, blocks of hundreds of kilobytes: by default each is
/// mapped from the system and unmapped again when freed, or the heap is grown and cut back, and every unmapping stops
/// all the rasteriser's threads to flush their address translations, every fresh page faults on first touch. Kept in
/// the heap instead, the same pages serve the next frame. The figures are in docs/performance.md ("Window frame").
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3; // mallopt's parameter numbers
    /// <summary>Blocks up to this size come from the heap: the allocator's own upper bound for the setting.</summary>
    private const int HeapBlocks = 32 << 20;
    /// <summary>Free memory at the top of the heap given back only beyond this.</summary>
    private const int KeptFree = 256 << 20;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Keeps freed blocks in the heap; does nothing where the C library is not the GNU one.</summary>
    public static void KeepFreedBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Mallopt(MmapThreshold, HeapBlocks) == 0 || Mallopt(TrimThreshold, KeptFree) == 0)
                Log.Info("The C library kept its own allocation settings");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The C library's allocation settings are not reachable ({e.Message})");
        }
    }
}
