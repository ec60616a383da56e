using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Copies of templates that are done, hidden and kept by the template they were copied from, for the next one of
/// that template. A copy destroyed meanwhile is skipped.
/// </summary>
internal class KeptCopies<TTemplate, TCopy>(Func<TCopy, bool> isAlive) where TTemplate : notnull where TCopy : class
{
    private readonly Dictionary<TTemplate, Stack<TCopy>> _idle = new();

    /// <summary>A live copy of <paramref name="template"/> kept before, or null.</summary>
    public TCopy? Take(TTemplate template)
    {
        if (!_idle.TryGetValue(template, out var idle)) return null;
        while (idle.Count > 0)
        {
            var copy = idle.Pop();
            if (isAlive(copy)) return copy;
        }
        return null;
    }

    public void Keep(TTemplate template, TCopy copy)
    {
        if (!_idle.TryGetValue(template, out var idle)) _idle[template] = idle = new Stack<TCopy>();
        idle.Push(copy);
    }
}

/// <summary>Kept copies of behaviours, by the behaviour they were copied from.</summary>
internal sealed class KeptCopies<T>() : KeptCopies<T, T>(static copy => copy.IsAlive) where T : Behaviour;
