/*
 * Computes powers of a double by repeated multiplication, and sums runs of consecutive powers.
 * Power looks in a static dictionary shared by all callers before it multiplies, while Integral
 * keeps its own running term and neither reads nor fills that dictionary.
 */
namespace SunnyParcels.Game;

/// <summary>Powers of a double as huge numbers, remembered once computed.</summary>
public static class HugePowerCache
{
    public struct PowData : IEquatable<PowData>
    {
        public double val;
        public int power;

        public PowData(double val, int power)
        {
            this.val = val;
            this.power = power;
        }

        /// <summary>
        /// double.Equals counts NaN as equal to itself, unlike ==, so an entry stored under NaN can
        /// be found again.
        /// </summary>
        public readonly bool Equals(PowData other) => val.Equals(other.val) && power == other.power;
        public override readonly bool Equals(object? obj) => obj is PowData other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(val, power);
    }

    private static readonly Dictionary<PowData, HugeNumber> _cache = new();

    public static HugeNumber Power(double val, int power)
    {
        if (power == 0) return 1;
        var key = new PowData(val, power);
        if (_cache.TryGetValue(key, out HugeNumber stored)) return stored;
        HugeNumber factor = val;
        HugeNumber result = 1;
        for (int i = 0; i < power; i++) result *= factor;
        _cache[key] = result;
        return result;
    }

    /// <summary>The sum of val^i for i from <paramref name="from"/> to <paramref name="to"/>, both included.</summary>
    public static HugeNumber Integral(double val, int from, int to)
    {
        HugeNumber sum = 0;
        HugeNumber factor = val;
        HugeNumber term = 1;
        // Starts at 0 even when from is higher, since each term is built from the one before. For
        // val 2, from 1 and to 3 it adds 2 + 4 + 8 = 14.
        for (int i = 0; i <= to; i++)
        {
            if (i >= from) sum += term;
            term *= factor;
        }
        return sum;
    }

    public static void ClearCache() => _cache.Clear();
}
