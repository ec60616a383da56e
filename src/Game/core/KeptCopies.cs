using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Copies of templates that are done, hidden and kept by the template they were copied from, for the next one of
/// that template. A copy destroyed meanwhile is skipped.
/// </summary>
internal sealed class KeptCopies<T> where T : Behaviour
{
    private readonly Dictionary<T, Stack<T>> _idle = new();

    /// <summary>A live copy of <paramref name="template"/> kept before, or null.</summary>
    public T? Take(T template)
    {
        if (!_idle.TryGetValue(template, out var idle)) return null;
        while (idle.Count > 0)
        {
            var copy = idle.Pop();
            if (copy.IsAlive) return copy;
        }
        return null;
    }

    public void Keep(T template, T copy)
    {
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<T>();
        idle.Push(copy);
    }
}
