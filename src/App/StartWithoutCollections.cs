using System.Runtime;

namespace SunnyParcels.App;

/// <summary>
/// Keeps the collector out of a window start until its first frame is on the screen. A start allocates some 50 MB
/// before then, most of it the scene's objects, which live as long as the game: a collection there only copies them
/// to an older generation and pauses the start for it. The first collection after the region promotes them once, in
/// play. A start that allocates more than <see cref="Budget"/> collects as it would without the region, which then
/// ends by itself.
/// </summary>
public sealed class StartWithoutCollections : IDisposable
{
    /// <summary>The bytes a start may allocate before the collector runs anyway (on the small and the large heap each).</summary>
    public const long Budget = 128L * 1024 * 1024;

    private bool _held;

    private StartWithoutCollections(bool held) => _held = held;

    /// <summary>
    /// Enters the region for a window start; a headless start (the tests', the tools') runs as before. Nothing is
    /// entered when the runtime cannot give the budget or another region is already open.
    /// </summary>
    public static StartWithoutCollections Begin(bool window)
    {
        if (!window || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return new StartWithoutCollections(false);
        try
        {
            return new StartWithoutCollections(GC.TryStartNoGCRegion(Budget));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return new StartWithoutCollections(false);
        }
    }

    /// <summary>Whether this start entered the region (and has not ended it yet).</summary>
    public bool Held => _held;

    /// <summary>
    /// Ends the region, at the first frame or when the start stops before it; again, it does nothing. A region the
    /// runtime has already left (the budget passed, a collection asked for) is simply forgotten.
    /// </summary>
    public void End()
    {
        if (!_held) return;
        _held = false;
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // left by a collection between the check and the end
        }
    }

    public void Dispose() => End();
}
