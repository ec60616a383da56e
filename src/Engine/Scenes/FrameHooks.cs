namespace SunnyParcels.Engine.Scenes;

/// <summary>Engine systems registered at points of the frame, run in order of registration within a phase.</summary>
public static class FrameHooks
{
    private static readonly List<Action>[] _hooks = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<Action>()).ToArray();

    public static void Add(FramePhase phase, Action action)
    {
        if (!_hooks[(int)phase].Contains(action)) _hooks[(int)phase].Add(action);
    }

    public static void Remove(FramePhase phase, Action action) => _hooks[(int)phase].Remove(action);

    internal static void Run(FramePhase phase)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"{phase} system failed: {e}"); }
        }
    }
}
