namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// Development drawing: line segments in world space handed to whoever listens (a debug view, a test). The game
/// draws nothing of it; with no listener a line costs a null check.
/// </summary>
public static class DebugLines
{
    public static event Action<Vector3, Vector3, Color>? LineAdded;

    public static bool HasListeners => LineAdded != null;

    public static void Line(Vector3 from, Vector3 to, Color color) => LineAdded?.Invoke(from, to, color);

    /// <summary>Nobody listens any more.</summary>
    internal static void Reset() => LineAdded = null;
}
