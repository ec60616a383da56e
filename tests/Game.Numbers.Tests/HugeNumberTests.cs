/*
 * Pins down HugeNumber, which holds a value as mantis × 1000^exponent, and the growth and price
 * formulas built on it. Tables of worked cases cover normalising, arithmetic, comparing, rounding
 * and text. Random runs then compare the operators first with plain double arithmetic, within a
 * tolerance, and then bit for bit with the slow formulas in Plain. Raw makes values exactly as
 * given, while the constructor and operators normalise, so tests choose between them with care.
 * The random seeds are fixed, so a failing operand pair turns up again on the next run.
 */
using System.Globalization;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class HugeNumberTests
{
    /// <summary>
    /// Sets the two fields directly and so skips normalising, which lets a test hold forms such as
    /// 1000 at power 0 that the constructor would turn into 1 at power 1.
    /// </summary>
    private static HugeNumber Raw(double mantis, ulong exponent) => new() { mantis = mantis, exponent = exponent };

    private static void AssertHuge(double expectedMantis, ulong expectedExponent, HugeNumber actual)
    {
        // The power must match exactly and is checked first; a mantissa means nothing next to the
        // wrong power. Only the mantissa gets a tolerance.
        Assert.Equal(expectedExponent, actual.exponent);
        Assert.Equal(expectedMantis, actual.mantis, 1e-9);
    }

    /// <summary>
    /// A normal mantissa has a size from 1 up to but not including 1000, so 1234 becomes 1.234 at
    /// power 1. Powers are unsigned, so 0.5 cannot go lower and stays as it is at power 0.
    /// </summary>
    [Theory]
    [InlineData(1234, 1.234, 1)]
    [InlineData(0.5, 0.5, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-2500, -2.5, 1)]
    [InlineData(1e9, 1, 3)]
    [InlineData(999.999, 999.999, 0)]
    public void ConstructionNormalises(double value, double mantis, ulong exponent) =>
        AssertHuge(mantis, exponent, new HugeNumber(value));

    /// <summary>
    /// Results are normalised again in both directions. 1 at power 1 minus 1 is 0.999 at power 1,
    /// which becomes 999 at power 0; 1 at power 7 divided by 20 is 0.05 at power 7, which becomes
    /// 50 at power 6. In a sum six powers apart the small operand is lost: 1 / 1000^6 is 1e-18,
    /// below what a double near 1 can hold.
    /// </summary>
    [Theory]
    [InlineData("+", 1, 1ul, 1, 0ul, 1.001, 1ul)]
    [InlineData("+", 1, 6ul, 1, 0ul, 1, 6ul)]
    [InlineData("+", 1, 0ul, 1, 6ul, 1, 6ul)]
    [InlineData("+", 999, 0ul, 1, 0ul, 1, 1ul)]
    [InlineData("+", 1, 1ul, -1, 1ul, 0, 0ul)]
    [InlineData("-", 1.5, 1ul, 1.5, 1ul, 0, 0ul)]
    [InlineData("-", 1, 1ul, 1, 0ul, 999, 0ul)]
    [InlineData("-", 1, 2ul, 1, 1ul, 999, 1ul)]
    [InlineData("-", 5, 0ul, 1, 3ul, 5, 0ul)]
    [InlineData("*", 2, 0ul, 500, 0ul, 1, 1ul)]
    [InlineData("*", 0, 0ul, 7, 9ul, 0, 0ul)]
    [InlineData("*", 20, 3ul, 50, 4ul, 1, 8ul)]
    [InlineData("/", 1, 1ul, 2, 1ul, 0.5, 0ul)]
    [InlineData("/", 5, 2ul, 2, 1ul, 2.5, 1ul)]
    [InlineData("/", 1, 1ul, 1, 3ul, 1e-6, 0ul)]
    [InlineData("/", 1, 7ul, 20, 0ul, 50, 6ul)]
    public void ArithmeticEdgeCases(string op, double am, ulong ae, double bm, ulong be, double mantis, ulong exponent)
    {
        HugeNumber a = Raw(am, ae), b = Raw(bm, be);
        HugeNumber result = op switch
        {
            "+" => a + b,
            "-" => a - b,
            "*" => a * b,
            _ => a / b,
        };
        AssertHuge(mantis, exponent, result);
        // The named methods must give the same result as the operators.
        Assert.Equal(result, op switch { "+" => a.Add(b), "-" => a.Sub(b), "*" => a.Multiply(b), _ => a.Divivde(b) });
        // Neither the operators nor the methods may change their left operand.
        Assert.Equal(Raw(am, ae), a);
    }

    /// <summary>
    /// With different powers the higher power wins whatever the signs, so -2 at power 1 ranks above
    /// 5 at power 0. The mantissas decide only when the powers are equal, as with 1.5 and 1.6.
    /// </summary>
    [Theory]
    [InlineData(-2, 1ul, 5, 0ul, true, false, 1)]
    [InlineData(5, 0ul, -2, 1ul, false, true, -1)]
    [InlineData(1, 1ul, 999, 0ul, true, false, 1)]
    [InlineData(2, 3ul, 2, 3ul, false, false, 0)]
    [InlineData(1.5, 2ul, 1.6, 2ul, false, true, -1)]
    public void ComparisonsLookAtThePowerFirst(double am, ulong ae, double bm, ulong be, bool greater, bool less, int compare)
    {
        HugeNumber a = Raw(am, ae), b = Raw(bm, be);
        Assert.Equal(greater, a > b);
        Assert.Equal(less, a < b);
        // The two inclusive operators have no columns of their own; they follow from the strict
        // result or equality.
        Assert.Equal(greater || compare == 0, a >= b);
        Assert.Equal(less || compare == 0, a <= b);
        Assert.Equal(compare == 0, a == b);
        Assert.Equal(compare != 0, a != b);
        Assert.Equal(compare, a.CompareTo(b));
    }

    [Fact]
    public void EqualValuesInDifferentFormsCompareUnequal()
    {
        // Both stand for one thousand, yet equality compares the fields and ordering sees power 0
        // below power 1. Values must therefore be normalised before they are compared.
        Assert.NotEqual(Raw(1000, 0), Raw(1, 1));
        Assert.True(Raw(1000, 0) < Raw(1, 1));
    }

    /// <summary>
    /// A tie goes to the even digit: 1.25 gives 1.2 and 1.35 gives 1.4. Rounding can also push a
    /// mantissa up to 1000, so 999.96 must come back as 1 at the next power.
    /// </summary>
    [Theory]
    [InlineData("Round", 1.25, 1ul, 1.2, 1ul)]
    [InlineData("Round", 1.35, 1ul, 1.4, 1ul)]
    [InlineData("Round", 2.5, 0ul, 2, 0ul)]
    [InlineData("Round", 3.5, 0ul, 4, 0ul)]
    [InlineData("Round", -2.5, 0ul, -2, 0ul)]
    [InlineData("Round", 999.96, 0ul, 1, 1ul)]
    [InlineData("Round", 999.96, 1ul, 1, 2ul)]
    [InlineData("RoundNoDecimal", 1.5, 2ul, 2, 2ul)]
    [InlineData("RoundNoDecimal", 2.5, 2ul, 2, 2ul)]
    [InlineData("RoundNoDecimal", 999.7, 2ul, 1, 3ul)]
    public void RoundingIsHalfToEven(string kind, double m, ulong e, double mantis, ulong exponent)
    {
        HugeNumber value = Raw(m, e);
        // Read before the value is rounded in place below, so the property works on the unrounded
        // number.
        HugeNumber rounded = value.Rounded;
        if (kind == "Round") value.Round();
        else value.RoundNoDecimal();
        AssertHuge(mantis, exponent, value);
        if (kind == "Round") Assert.Equal(value, rounded);
    }

    [Fact]
    public void LossyConversions()
    {
        Assert.Equal(1234567.0, Raw(1.234567, 2).ToLossyDouble(), 1e-6);
        // The value is 1234567.5, a tie that goes to the even 1234568; 2.5 goes down to 2 by the
        // same rule.
        Assert.Equal(1234568L, Raw(1.2345675, 2).ToLossyLong());
        Assert.Equal(2L, Raw(2.5, 0).ToLossyLong());
        // 1000^200 is 1e600, far past the largest double of about 1.8e308. The double becomes
        // infinite and the long stops at its maximum.
        Assert.Equal(double.PositiveInfinity, Raw(1, 200).ToLossyDouble());
        Assert.Equal(long.MaxValue, Raw(1, 200).ToLossyLong());
    }

    // Values whose powers the loops would walk one by one, up to 2^64 steps: each must return at once.
    [Fact]
    public void HugePowersNeverHang()
    {
        // Zero takes power 0 at once; stepping the power down from its maximum would never end in
        // practice.
        AssertHuge(0, 0, new HugeNumber() * Raw(5, ulong.MaxValue));
        var zeroHigh = Raw(0, ulong.MaxValue);
        zeroHigh.Reduce();
        AssertHuge(0, 0, zeroHigh);
        Assert.Equal(0, Raw(0, ulong.MaxValue).ToLossyDouble());
        Assert.Equal(double.PositiveInfinity, Raw(1, ulong.MaxValue).ToLossyDouble());

        var infinite = new HugeNumber();
        // An infinite mantissa keeps the power it was given. Dividing infinity by 1000 leaves
        // infinity, so a normalising loop would never get it under 1000.
        infinite.Set(double.PositiveInfinity, 4);
        Assert.Equal(double.PositiveInfinity, infinite.mantis);
        Assert.Equal(4ul, infinite.exponent);
        Assert.True(double.IsNaN(new HugeNumber(double.NaN).mantis));
        Assert.True(double.IsInfinity((new HugeNumber(5) / new HugeNumber(0)).mantis));
        Assert.True(double.IsNaN((new HugeNumber(0) / new HugeNumber(0)).mantis));

        // The suffix length is capped, since letters repeated in step with the power would fill
        // memory at this size.
        Assert.Equal(256, HugeNumber.ExponentString(ulong.MaxValue).Length);
        Assert.EndsWith("#18446744073709551615", Raw(1, ulong.MaxValue).ToPreciseString());
    }

    /// <summary>
    /// Powers 1 to 5 have their own letters. From 6 on, (power - 6) % 26 picks the letter and
    /// (power - 6) / 26 + 1 says how often it is repeated: 33 gives 27, so B twice, and 83 gives
    /// 77, so Z three times.
    /// </summary>
    [Theory]
    [InlineData(0ul, "")]
    [InlineData(1ul, "k")]
    [InlineData(2ul, "m")]
    [InlineData(3ul, "b")]
    [InlineData(4ul, "t")]
    [InlineData(5ul, "q")]
    [InlineData(6ul, "A")]
    [InlineData(31ul, "Z")]
    [InlineData(32ul, "AA")]
    [InlineData(33ul, "BB")]
    [InlineData(57ul, "ZZ")]
    [InlineData(58ul, "AAA")]
    [InlineData(83ul, "ZZZ")]
    [InlineData(84ul, "AAAA")]
    public void Suffixes(ulong power, string suffix) => Assert.Equal(suffix, HugeNumber.ExponentString(power));

    /// <summary>
    /// Decimals are cut downwards, not rounded: 1.99k shows as 1.9k, and -1.25k as -1.3k because
    /// down means away from zero there. At power 0 the flag asks for a whole number, with ties
    /// going to even, so 999.5 reads 1000 and 12.5 reads 12; without the flag the decimals stay.
    /// </summary>
    [Theory]
    [InlineData(0, 0ul, 1, true, "0")]
    [InlineData(7, 0ul, 1, true, "7")]
    [InlineData(999, 0ul, 1, true, "999")]
    [InlineData(999.5, 0ul, 1, true, "1000")]
    [InlineData(12.5, 0ul, 1, true, "12")]
    [InlineData(999.5, 0ul, 1, false, "999.5")]
    [InlineData(1.234, 1ul, 1, true, "1.2k")]
    [InlineData(1.99, 1ul, 1, true, "1.9k")]
    [InlineData(999.999, 1ul, 1, true, "999.9k")]
    [InlineData(1, 2ul, 1, true, "1m")]
    [InlineData(-1.25, 1ul, 1, true, "-1.3k")]
    [InlineData(1.2345, 1ul, 2, true, "1.23k")]
    [InlineData(1.9, 1ul, 0, true, "1k")]
    [InlineData(1, 6ul, 1, true, "1A")]
    [InlineData(2.5, 32ul, 1, true, "2.5AA")]
    [InlineData(1, 58ul, 1, true, "1AAA")]
    public void ShortForm(double m, ulong e, int decimals, bool flag, string expected)
    {
        using var culture = new HugeNumberCultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, Raw(m, e).ToString(decimals, flag));
        // The call without arguments must match one decimal with the flag set.
        if (decimals == 1 && flag) Assert.Equal(expected, Raw(m, e).ToString());
    }

    /// <summary>
    /// The argument is how many powers to write out as digits. For 1.234567 at power 2, one step
    /// gives 1,234k with the rest cut off, and two give the full number. Asking for 5 changes
    /// nothing more, since power 0 is already reached.
    /// </summary>
    [Theory]
    [InlineData(1, "1,234k")]
    [InlineData(0, "1m")]
    [InlineData(2, "1,234,567")]
    [InlineData(5, "1,234,567")]
    public void LongForm(int powers, string expected)
    {
        using var culture = new HugeNumberCultureScope(CultureInfo.InvariantCulture);
        Assert.Equal(expected, new HugeNumber(1234567).ToLongString(powers));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    public void PreciseFormIsTheSameInEveryCulture(string cultureName)
    {
        // French and German write a decimal comma, so they would show up any formatting or parsing
        // that follows the current culture.
        using var culture = new HugeNumberCultureScope(CultureInfo.GetCultureInfo(cultureName));
        Assert.Equal("7#0", new HugeNumber(7).ToPreciseString());
        Assert.Equal("1.5#3", Raw(1.5, 3).ToPreciseString());
        Assert.Equal("-0.25#0", new HugeNumber(-0.25).ToPreciseString());
        // Reading normalises as well: 1500 at power 1 comes back as 1.5 at power 2.
        AssertHuge(1.5, 2, HugeNumber.FromString("1500#1"));
        AssertHuge(2.5, 4, HugeNumber.FromString("2.5#4"));
        var set = new HugeNumber();
        set.Set("12.75#2");
        AssertHuge(12.75, 2, set);
        // Fifteen significant digits must survive the trip through text and back exactly, because
        // equality has no tolerance.
        HugeNumber value = Raw(123.456789012345, 9);
        Assert.Equal(value, HugeNumber.FromString(value.ToPreciseString()));
    }

    [Fact]
    public void PlayerFormsFollowTheCurrentCulture()
    {
        using (new HugeNumberCultureScope(CultureInfo.GetCultureInfo("fr-FR")))
        {
            Assert.Equal("1,2k", new HugeNumber(1234).ToString());
            Assert.Equal("999,5", new HugeNumber(999.5).ToString(1, false));
            // The same text as under the invariant culture in LongForm: unlike the decimal sign
            // above, the thousands separator does not change.
            Assert.Equal("1,234k", new HugeNumber(1234567).ToLongString(1));
        }
        using (new HugeNumberCultureScope(CultureInfo.InvariantCulture))
            Assert.Equal("1.2k", new HugeNumber(1234).ToString());
    }

    /// <summary>
    /// 15 lacks the # between mantissa and power. -1 is a well-formed number but does not fit an
    /// unsigned power, hence the overflow instead of a format error.
    /// </summary>
    [Theory]
    [InlineData("15", typeof(FormatException))]
    [InlineData("a#1", typeof(FormatException))]
    [InlineData("1#x", typeof(FormatException))]
    [InlineData("1#-1", typeof(OverflowException))]
    [InlineData("1,5#1", typeof(FormatException))]
    public void UnreadablePreciseTextThrows(string text, Type exception)
    {
        // Under French rules 1,5 would be a valid number, so its rejection shows that parsing
        // ignores the culture.
        using var culture = new HugeNumberCultureScope(CultureInfo.GetCultureInfo("fr-FR"));
        Assert.Throws(exception, () => HugeNumber.FromString(text));
    }

    [Fact]
    public void Ratio()
    {
        Assert.Equal(0.5, new HugeNumber(1000).Ratio(new HugeNumber(2000)), 12);
        // The ratio is a plain double, not a HugeNumber, so 2500 is not brought under 1000.
        Assert.Equal(2500, new HugeNumber(5e6).Ratio(new HugeNumber(2000)), 9);
    }

    // Over values that fit a double, every operation agrees with double arithmetic to double precision.
    [Fact]
    public void AgreesWithDoubleArithmetic()
    {
        var random = new Random(20240611);
        for (int i = 0; i < 5000; i++)
        {
            double x = RandomValue(random), y = RandomValue(random);
            HugeNumber a = x, b = y;
            // The allowed error follows the larger operand and not the sum: when x and y nearly
            // cancel, the rounding error is still the size of the operands.
            AssertClose(x + y, (a + b).ToLossyDouble(), Math.Max(Math.Abs(x), Math.Abs(y)));
            AssertClose(x * y, (a * b).ToLossyDouble(), Math.Abs(x * y));
            AssertClose(x / y, (a / b).ToLossyDouble(), Math.Abs(x / y));
            AssertClose(x / y, a.Ratio(b), Math.Abs(x / y));
            // Subtraction and ordering are tried on absolute values, larger one first, because
            // ordering looks at the power before the sign and so departs from double order for
            // mixed signs.
            double big = Math.Max(Math.Abs(x), Math.Abs(y)), small = Math.Min(Math.Abs(x), Math.Abs(y));
            AssertClose(big - small, (new HugeNumber(big) - new HugeNumber(small)).ToLossyDouble(), big);
            Assert.Equal(Math.Sign(big.CompareTo(small)), new HugeNumber(big).CompareTo(new HugeNumber(small)));
            Assert.Equal(big > small, new HugeNumber(big) > new HugeNumber(small));
            Assert.Equal(small >= big, new HugeNumber(small) >= new HugeNumber(big));
        }
    }

    private static double RandomValue(Random random)
    {
        // Spreads sizes evenly over the decades from 1e-6 to 1e24, so both small fractions at
        // power 0 and several higher powers turn up. About a quarter are negative, and none is
        // zero, which keeps the divisions finite.
        double magnitude = Math.Pow(10, random.NextDouble() * 30 - 6);
        return random.Next(4) == 0 ? -magnitude : magnitude;
    }

    private static void AssertClose(double expected, double actual, double scale)
    {
        // One part in 10^12 of the given scale, a little looser than a double's own precision so
        // that a few rounding steps can pass.
        double tolerance = Math.Max(scale, double.Epsilon) * 1e-12;
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");
    }

    // The arithmetic takes shortcuts (a table of powers of 1000, far-apart operands, one-step normalising); every
    // result must stay bit for bit what the plain formulas below give, over mantissas of every size and sign, zero,
    // non-normal operands, non-finite mantissas and powers close together, far apart or near the ends of the range.
    [Fact]
    public void ShortcutsGiveTheSameBitsAsThePlainFormulas()
    {
        var random = new Random(918273);
        for (int i = 0; i < 200_000; i++)
        {
            HugeNumber a = RandomOperand(random), b = RandomOperand(random);
            AssertSameBits(Plain.Add(a, b), a + b, "+", a, b);
            AssertSameBits(Plain.Sub(a, b), a - b, "-", a, b);
            AssertSameBits(Plain.Multiply(a, b), a * b, "*", a, b);
            AssertSameBits(Plain.Divide(a, b), a / b, "/", a, b);
            double ratio = a.Ratio(b), plainRatio = Plain.Ratio(a, b);
            Assert.True(SameBits(plainRatio, ratio), $"Ratio {Show(a)} {Show(b)}: {plainRatio:R} vs {ratio:R}");
            // Reduce works in place, so it runs on a copy and the failure message can still show
            // the operand as drawn.
            HugeNumber reduced = a;
            reduced.Reduce();
            AssertSameBits(Plain.Reduce(a), reduced, "Reduce", a, a);
        }
    }

    // A value between a thousand and a million is normalised in one step that avoids a division; the mantissa must be
    // the very double that value / 1000 gives, over every binade of that range, near its ends, on exact quotients
    // (multiples of 125) and for either sign.
    [Fact]
    public void OneStepNormalisingIsTheExactDivision()
    {
        var random = new Random(5150);
        // Picked by hand for the ends of the range: exactly 1000, a hair above it, and the last
        // double below a million. 125 × 1024 and 3000 divide by 1000 without a remainder.
        var values = new List<double> { 1000, 1000.0000000000001, Math.BitDecrement(1e6), 999_999.5, 125 * 1024, 1e3 * 3 };
        for (int i = 0; i < 1_000_000; i++)
        {
            values.Add(Math.Pow(10, 3 + random.NextDouble() * 3));
            // A random 53-bit mantissa in a random binade of the range.
            double bits = BitConverter.Int64BitsToDouble((long)(((ulong)random.NextInt64() >> 12) | ((ulong)(1023 + random.Next(10, 20)) << 52)));
            if (bits >= 1000 && bits < 1e6) values.Add(bits);
            // A multiple of 125 divided by 1000 is a whole number of eighths, which a double holds
            // exactly: 1125 gives 1.125. The smallest product is 125 × 8 = 1000 and the largest
            // 125 × 1999 × 4 = 999,500, so no range check is needed.
            values.Add(125.0 * random.Next(8, 2000) * Math.Pow(2, random.Next(0, 3)));
        }
        foreach (double value in values)
        {
            foreach (double signed in new[] { value, -value })
            {
                var huge = new HugeNumber(signed);
                // A power of 1 shows that a single step was enough for each value.
                Assert.True(SameBits(signed / 1000, huge.mantis) && huge.exponent == 1, $"{signed:R}: got {Show(huge)}");
            }
        }
    }

    private static HugeNumber RandomOperand(Random random)
    {
        // The cases lean towards trouble: both zeros, NaN, both infinities and sizes from 1e-300
        // to 1e300. 1000 - 2^-43 is the last double below 1000, where a rounding slip would
        // wrongly carry into the next power. Five draws in twelve fall through to an ordinary
        // mantissa.
        double mantis = random.Next(12) switch
        {
            0 => 0,
            1 => -0.0,
            2 => random.Next(3) switch { 0 => double.NaN, 1 => double.PositiveInfinity, _ => double.NegativeInfinity },
            3 => Math.Pow(10, random.NextDouble() * 600 - 300),
            4 => 1000 - Math.Pow(2, -random.Next(30, 44)),
            5 => random.Next(1, 1000),
            6 => Math.Pow(10, random.NextDouble() * 6),
            _ => Math.Pow(10, random.NextDouble() * 3),
        };
        if (random.Next(3) == 0) mantis = -mantis;
        // Powers near the maximum make the sums wrap. Those from 95 to 114 lie around the point
        // where 1000^n leaves the range of a double, between n = 102 and 103. The usual 0 to 15
        // keeps operands close enough to affect each other.
        ulong exponent = random.Next(10) switch
        {
            0 => 0,
            1 => ulong.MaxValue - (ulong)random.Next(3),
            2 => (ulong)random.Next(95, 115),
            3 => (ulong)random.NextInt64(),
            _ => (ulong)random.Next(0, 16),
        };
        // Most operands arrive normalised, as the game makes them; the rest stay as drawn.
        return random.Next(4) == 0 ? Raw(mantis, exponent) : Plain.Reduce(Raw(mantis, exponent));
    }

    /// <summary>
    /// Any NaN matches any other, since its bits carry no meaning here. Otherwise the bits decide,
    /// so 0.0 and -0.0 differ although == calls them equal.
    /// </summary>
    private static bool SameBits(double x, double y) =>
        (double.IsNaN(x) && double.IsNaN(y)) || BitConverter.DoubleToInt64Bits(x) == BitConverter.DoubleToInt64Bits(y);

    private static string Show(HugeNumber h) => $"({h.mantis:R}, {h.exponent})";

    private static void AssertSameBits(HugeNumber expected, HugeNumber actual, string op, HugeNumber a, HugeNumber b) =>
        Assert.True(SameBits(expected.mantis, actual.mantis) && expected.exponent == actual.exponent,
            $"{Show(a)} {op} {Show(b)}: expected {Show(expected)}, got {Show(actual)}");

    /// <summary>The arithmetic written straight from its definition, with Math.Pow and the normalising loops.</summary>
    private static class Plain
    {
        /// <summary>
        /// The reference for normalising, one factor of 1000 at a time: 0.5 at power 2 becomes 500
        /// at power 1. The order of the multiplications and divisions matters, because each one
        /// rounds and the results are compared bit for bit.
        /// </summary>
        public static HugeNumber Reduce(HugeNumber h)
        {
            // Must come before the loops, since an infinite mantissa would never leave the second
            // one.
            if (!double.IsFinite(h.mantis)) return h;
            // Zero would otherwise be walked down through its whole power. The mantissa is passed
            // on rather than a fresh 0, which keeps the sign of -0.0.
            if (h.mantis == 0) return Raw(h.mantis, 0);
            // Stops at power 0, so smaller fractions stay as they are.
            while (Math.Abs(h.mantis) < 1 && h.exponent > 0)
            {
                h.exponent--;
                h.mantis *= 1000;
            }
            while (Math.Abs(h.mantis) >= 1000)
            {
                h.mantis /= 1000;
                h.exponent++;
            }
            return h;
        }

        public static HugeNumber Add(HugeNumber a, HugeNumber b)
        {
            // The operand with the higher power sets the scale and the other is divided down to
            // it: 1 at power 1 plus 1 is 1 / 1000 + 1 = 1.001 at power 1. Far enough apart,
            // Math.Pow gives infinity and a finite smaller operand adds zero.
            HugeNumber baseValue = a.exponent > b.exponent ? a : b;
            HugeNumber other = a.exponent > b.exponent ? b : a;
            double d = baseValue.exponent - other.exponent;
            return Reduce(Raw(other.mantis / Math.Pow(1000, d) + baseValue.mantis, baseValue.exponent));
        }

        public static HugeNumber Sub(HugeNumber a, HugeNumber b)
        {
            // The result is kept at a's power. If b has the higher power, the unsigned difference
            // wraps to a huge number, Math.Pow gives infinity and a finite b counts as zero, which
            // is why 5 minus 1 at power 3 is expected to be 5.
            double d = unchecked(a.exponent - b.exponent);
            return Reduce(Raw(a.mantis - b.mantis / Math.Pow(1000, d), a.exponent));
        }

        /// <summary>
        /// Mantissas multiply and powers add, wrapping past the maximum: 2 × 500 is 1000 at power
        /// 0, then 1 at power 1.
        /// </summary>
        public static HugeNumber Multiply(HugeNumber a, HugeNumber b) =>
            Reduce(Raw(a.mantis * b.mantis, unchecked(a.exponent + b.exponent)));

        public static HugeNumber Divide(HugeNumber a, HugeNumber b)
        {
            // Normalised before the powers are compared, because this step can itself move the
            // power: 1 / 20 at power 7 becomes 50 at power 6.
            HugeNumber t = Reduce(Raw(a.mantis / b.mantis, a.exponent));
            if (t.exponent >= b.exponent)
            {
                t.exponent -= b.exponent;
                return t;
            }
            // The quotient's power is too small to subtract b's, so the missing powers go into the
            // mantissa at power 0: 1 at power 1 over 1 at power 3 is 1 / 1000^2 = 1e-6.
            return Reduce(Raw(t.mantis / Math.Pow(1000, b.exponent - t.exponent), 0));
        }

        public static double Ratio(HugeNumber a, HugeNumber b)
        {
            // Taking out the shared power keeps Math.Pow from overflowing when both powers are
            // large but close: 5 at power 2 over 2 at power 1 is 5 × 1000 / 2 = 2500.
            ulong m = Math.Min(a.exponent, b.exponent);
            return a.mantis * Math.Pow(1000, a.exponent - m) / (b.mantis * Math.Pow(1000, b.exponent - m));
        }
    }

    [Fact]
    public void GrowthCurves()
    {
        // The values fit 10 × 2^level + 1 × level + 5, starting at level 0: 15, then 80 + 3 + 5 =
        // 88 at level 3 and 20 + 1 + 5 = 26 at level 1.
        var sequence = new HugeSequence(10, 2, 1, 5);
        AssertHuge(15, 0, sequence.CurrentValue);
        sequence.SetLevel(3);
        AssertHuge(88, 0, sequence.CurrentValue);
        sequence.SetLevel(1);
        Assert.Equal(1, sequence.level);
        AssertHuge(26, 0, sequence.CurrentValue);
        var priced = new HugeSequence(1234.56, 1, 0, 0);
        // The sequence rounds its value to one decimal of the mantissa, so 1.23456 becomes 1.2.
        AssertHuge(1.2, 1, priced.CurrentValue);

        // Stands for level² + 2 × level + 3. GetSum adds the levels from 0 up to and including the
        // given one, 3 + 6 + 11 = 20 for level 2, and an empty range gives 0.
        var polynomial = new HugeSequencePolynomial(1, 2, 3);
        AssertHuge(3, 0, polynomial.CurrentValue);
        AssertHuge(11, 0, polynomial.GetValue(2));
        AssertHuge(20, 0, polynomial.GetSum(2));
        AssertHuge(0, 0, polynomial.GetSum(-1));
        polynomial.SetLevel(2);
        AssertHuge(11, 0, polynomial.CurrentValue);
        AssertHuge(20, 0, polynomial.GetSum());

        // The cache is static, so it is emptied before and after to keep other tests' entries out
        // of this one and its entries out of theirs.
        HugePowerCache.ClearCache();
        AssertHuge(1, 2, HugePowerCache.Power(1000, 2));
        // Asked a second time, so that a stored result is checked as well as a computed one.
        AssertHuge(1, 2, HugePowerCache.Power(1000, 2));
        AssertHuge(1, 0, HugePowerCache.Power(3, 0));
        // A negative power gives 1, the same as power 0, and not a fraction.
        AssertHuge(1, 0, HugePowerCache.Power(3, -2));
        // Adds the powers with both ends included: 2 + 4 + 8 = 14. An end before the start gives
        // 0.
        AssertHuge(14, 0, HugePowerCache.Integral(2, 1, 3));
        AssertHuge(0, 0, HugePowerCache.Integral(2, 0, -1));
        HugePowerCache.ClearCache();

        var economy = new EconomySettings { basePrice = 10, multiplier = 2, baseOffset = 5, nbUpgrades = 3 };
        // Both prices fit 10 × 2^min(first, 3) + 5 × second, the first argument being held at
        // nbUpgrades: 80 + 10 = 90 here and 20 + 5 = 25 below.
        AssertHuge(90, 0, economy.GetPrice(5, 2));
        AssertHuge(25, 0, economy.GetPrice(1, 1));
        AssertHuge(0, 0, new EconomySettings().GetPrice(3, 3));
    }
}
