/*
 * Measures adding, multiplying, comparing and formatting HugeNumber beside the same loops over
 * doubles. Setup fills paired arrays once, so a huge case and its double twin read equal inputs,
 * and the cases only read them. Each case walks the arrays and returns its total, which keeps the
 * work from being optimised away. Ratios are all relative to AddDouble, the baseline.
 */
using BenchmarkDotNet.Attributes;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>Huge-number arithmetic against plain doubles; only the text forms may allocate.</summary>
[MemoryDiagnoser]
public class HugeNumberBenchmarks
{
    private const int Count = 1024;
    private readonly HugeNumber[] _huge = new HugeNumber[Count];
    private readonly double[] _doubles = new double[Count];
    // Values from 10^15 to 10^18, which sum to about 10^21: each added operand is one or two powers of 1000 below the
    // total, so every add takes the full path (scaled, added, normalised), none is absorbed.
    private readonly HugeNumber[] _nearHuge = new HugeNumber[Count];
    private readonly double[] _nearDoubles = new double[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives each run the same operands, so results can be compared between
        // runs.
        var random = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            // The exponent is drawn evenly from 0 to 24, so magnitudes from 1 to 10^24 are equally
            // likely; drawing the value itself evenly would leave nearly all near the top.
            _doubles[i] = Math.Pow(10, random.NextDouble() * 24);
            _huge[i] = _doubles[i];
            _nearDoubles[i] = Math.Pow(10, 15 + random.NextDouble() * 3);
            _nearHuge[i] = _nearDoubles[i];
        }
    }

    [Benchmark]
    public HugeNumber AddHuge()
    {
        HugeNumber sum = 0;
        for (int i = 0; i < Count; i++) sum += _huge[i];
        return sum;
    }

    [Benchmark(Baseline = true)]
    public double AddDouble()
    {
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += _doubles[i];
        return sum;
    }

    [Benchmark]
    public HugeNumber AddNeighbouringHuge()
    {
        HugeNumber sum = 0;
        for (int i = 0; i < Count; i++) sum += _nearHuge[i];
        return sum;
    }

    [Benchmark]
    public double AddNeighbouringDouble()
    {
        double sum = 0;
        for (int i = 0; i < Count; i++) sum += _nearDoubles[i];
        return sum;
    }

    [Benchmark]
    public HugeNumber MultiplyHuge()
    {
        HugeNumber product = 1;
        for (int i = 0; i < Count; i++) product *= _huge[i];
        return product;
    }

    [Benchmark]
    public double MultiplyDouble()
    {
        double product = 1;
        // Factors average about 10^12, so unscaled the product would pass a double's limit, near
        // 10^308, after some 26 of them. Scaling centres them on 1, at the price of one more
        // multiplication per step than MultiplyHuge.
        for (int i = 0; i < Count; i++) product *= _doubles[i] * 1e-12;
        return product;
    }

    [Benchmark]
    public int CompareHuge()
    {
        int greater = 0;
        for (int i = 1; i < Count; i++) if (_huge[i] > _huge[i - 1]) greater++;
        return greater;
    }

    [Benchmark]
    public int CompareDouble()
    {
        int greater = 0;
        for (int i = 1; i < Count; i++) if (_doubles[i] > _doubles[i - 1]) greater++;
        return greater;
    }

    [Benchmark]
    public int FormatHuge()
    {
        int length = 0;
        for (int i = 0; i < Count; i++) length += _huge[i].ToString().Length;
        return length;
    }

    [Benchmark]
    public int FormatDouble()
    {
        int length = 0;
        for (int i = 0; i < Count; i++) length += _doubles[i].ToString("G15").Length;
        return length;
    }

    [Benchmark]
    public int PreciseRoundTrip()
    {
        int exponents = 0;
        // Formats and parses back each value; summing the exponents makes the result depend on
        // every parse.
        for (int i = 0; i < Count; i++) exponents += (int)HugeNumber.FromString(_huge[i].ToPreciseString()).exponent;
        return exponents;
    }
}
