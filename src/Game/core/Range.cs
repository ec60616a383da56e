using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>An integer range from scene data; both ends are included.</summary>
public class Range
{
    [Content]
    public int Min;
    [Content]
    public int Max;

    public Range() { }

    public Range(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A uniform draw from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
    public int GetRandom() => Rand.Range(Min, Max + 1);

    public float GetAverage() => (Min + Max) * 0.5f;
}
