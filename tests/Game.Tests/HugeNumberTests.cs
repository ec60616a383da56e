/*
 * Checks HugeNumber, a value kept as mantis times 1000 to the power of exponent, and the
 * sequences, powers and prices built on it. Tables pin the edge cases of normalising, arithmetic,
 * comparing, rounding and text, and a seeded random test then holds the same operations against
 * plain double arithmetic. Most tests build their inputs with Raw and check with AssertHuge, which
 * looks at the stored form and not just the value. Tests that depend on number formats run inside
 * a HugeNumberCultureScope.
 */
using System.Globalization;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class HugeNumberTests
{
    /// <summary>
    /// Sets the two fields directly and skips the normalising of the constructor, so a test can
    /// hold forms such as 1000 at power 0, or powers no double can reach.
    /// </summary>
    private static HugeNumber Raw(double mantis, ulong exponent) => new() { mantis = mantis, exponent = exponent };

    /// <summary>
    /// The power must match exactly and only the mantis has a tolerance, so 1000 at power 0 does
    /// not pass for 1 at power 1.
    /// </summary>
    private static void AssertHuge(double expectedMantis, ulong expectedExponent, HugeNumber actual)
    {
        Assert.Equal(expectedExponent, actual.exponent);
        Assert.Equal(expectedMantis, actual.mantis, 1e-9);
    }

    /// <summary>
    /// The mantis is brought below 1000 in size and carries the sign: 1e9 becomes 1 at power 3. The
    /// power is unsigned, so 0.5 stays as it is at power 0.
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
    /// Results are normalised both ways: 999 + 1 carries to 1 at power 1, 1k - 1 falls back to 999
    /// at power 0, and 20 at 3 times 50 at 4 makes 1000 at 7, so 1 at 8. With no negative powers,
    /// 1k / 1b is 1e-6 at power 0. Subtracting 1 at power 3 from 5 gives back the 5.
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
        // The named methods must agree exactly with the operators, without the tolerance used
        // above.
        Assert.Equal(result, op switch { "+" => a.Add(b), "-" => a.Sub(b), "*" => a.Multiply(b), _ => a.Divivde(b) });
        // The operators and methods return their result and leave the left operand alone, unlike
        // Round, which changes the number in place.
        Assert.Equal(Raw(am, ae), a);
    }

    /// <summary>
    /// The power decides before the mantis or its sign is looked at: -2 at power 1 ranks above 5 at
    /// power 0. Only at equal powers do the mantises count, as with 1.5 and 1.6 at power 2.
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
        Assert.Equal(greater || compare == 0, a >= b);
        Assert.Equal(less || compare == 0, a <= b);
        Assert.Equal(compare == 0, a == b);
        Assert.Equal(compare != 0, a != b);
        Assert.Equal(compare, a.CompareTo(b));
    }

    [Fact]
    public void EqualValuesInDifferentFormsCompareUnequal()
    {
        // Both stand for one thousand, but equality and order go by the stored form. Numbers must
        // be normalised before they are compared.
        Assert.NotEqual(Raw(1000, 0), Raw(1, 1));
        Assert.True(Raw(1000, 0) < Raw(1, 1));
    }

    /// <summary>
    /// Round keeps one decimal from power 1 up and none at power 0: 1.25k gives 1.2k, 2.5 gives 2.
    /// RoundNoDecimal keeps none at any power. Ties go to the even digit, and a result of 1000
    /// carries into the next power, so 999.96 becomes 1 at power 1.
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
        // Read before value is rounded in place, so the property can be compared with the method.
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
        // The value is 1234567.5, a tie that goes to the even 1234568; the 2.5 below goes to 2 for
        // the same reason.
        Assert.Equal(1234568L, Raw(1.2345675, 2).ToLossyLong());
        Assert.Equal(2L, Raw(2.5, 0).ToLossyLong());
        // 1000 to the power of 200 is 1e600, beyond a double's range, so it becomes infinity. The
        // long stops at its maximum instead of wrapping round.
        Assert.Equal(double.PositiveInfinity, Raw(1, 200).ToLossyDouble());
        Assert.Equal(long.MaxValue, Raw(1, 200).ToLossyLong());
    }

    // Values whose powers the loops would walk one by one, up to 2^64 steps: each must return at once.
    [Fact]
    public void HugePowersNeverHang()
    {
        AssertHuge(0, 0, new HugeNumber() * Raw(5, ulong.MaxValue));
        // Zero at a huge power: no number of steps would bring its mantis up to 1, so the power
        // has to be dropped at once.
        var zeroHigh = Raw(0, ulong.MaxValue);
        zeroHigh.Reduce();
        AssertHuge(0, 0, zeroHigh);
        Assert.Equal(0, Raw(0, ulong.MaxValue).ToLossyDouble());
        Assert.Equal(double.PositiveInfinity, Raw(1, ulong.MaxValue).ToLossyDouble());

        var infinite = new HugeNumber();
        // Infinity divided by 1000 stays infinite, so a normalising loop would never end. Mantis
        // and power are kept as given.
        infinite.Set(double.PositiveInfinity, 4);
        Assert.Equal(double.PositiveInfinity, infinite.mantis);
        Assert.Equal(4ul, infinite.exponent);
        Assert.True(double.IsNaN(new HugeNumber(double.NaN).mantis));
        Assert.True(double.IsInfinity((new HugeNumber(5) / new HugeNumber(0)).mantis));
        Assert.True(double.IsNaN((new HugeNumber(0) / new HugeNumber(0)).mantis));

        // The suffix gets longer as the power rises, so its length is capped at 256 characters.
        Assert.Equal(256, HugeNumber.ExponentString(ulong.MaxValue).Length);
        Assert.EndsWith("#18446744073709551615", Raw(1, ulong.MaxValue).ToPreciseString());
    }

    /// <summary>
    /// Powers 1 to 5 have their own letters. From 6 on, A to Z repeat with one more copy every 26
    /// powers: for 84, 84 - 6 = 78 is 3 times 26 with nothing over, so A is written four times.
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
    /// With a suffix, extra decimals are cut downwards: 1.99k shows as 1.9k and -1.25k as -1.3k. At
    /// power 0 the flag picks whole numbers, rounded half to even (12.5 to 12, 999.5 to 1000);
    /// without it the decimals stay.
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
        // ToString without arguments must give the same as one decimal with the flag set, so it is
        // checked on those rows only.
        if (decimals == 1 && flag) Assert.Equal(expected, Raw(m, e).ToString());
    }

    /// <summary>
    /// The argument is how many powers are written out as digits: 0 gives 1m, 1 gives 1,234k and 2
    /// gives the full number. Asking for more than the number has changes nothing.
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
        HugeNumber value = Raw(123.456789012345, 9);
        // Exact equality, with no tolerance: writing and reading back must not lose a digit of the
        // mantis.
        Assert.Equal(value, HugeNumber.FromString(value.ToPreciseString()));
    }

    [Fact]
    public void PlayerFormsFollowTheCurrentCulture()
    {
        using (new HugeNumberCultureScope(CultureInfo.GetCultureInfo("fr-FR")))
        {
            Assert.Equal("1,2k", new HugeNumber(1234).ToString());
            Assert.Equal("999,5", new HugeNumber(999.5).ToString(1, false));
            // Only the decimal sign follows the culture. The comma here groups thousands even in
            // French, so this reads as 1234 thousand.
            Assert.Equal("1,234k", new HugeNumber(1234567).ToLongString(1));
        }
        using (new HugeNumberCultureScope(CultureInfo.InvariantCulture))
            Assert.Equal("1.2k", new HugeNumber(1234).ToString());
    }

    /// <summary>
    /// The text needs a "#", a mantis with a dot and an unsigned power; a negative power overflows.
    /// The French culture makes the last row count: a decimal comma is refused even where it is the
    /// local form.
    /// </summary>
    [Theory]
    [InlineData("15", typeof(FormatException))]
    [InlineData("a#1", typeof(FormatException))]
    [InlineData("1#x", typeof(FormatException))]
    [InlineData("1#-1", typeof(OverflowException))]
    [InlineData("1,5#1", typeof(FormatException))]
    public void UnreadablePreciseTextThrows(string text, Type exception)
    {
        using var culture = new HugeNumberCultureScope(CultureInfo.GetCultureInfo("fr-FR"));
        Assert.Throws(exception, () => HugeNumber.FromString(text));
    }

    [Fact]
    public void Ratio()
    {
        Assert.Equal(0.5, new HugeNumber(1000).Ratio(new HugeNumber(2000)), 12);
        Assert.Equal(2500, new HugeNumber(5e6).Ratio(new HugeNumber(2000)), 9);
    }

    // Over values that fit a double, every operation agrees with double arithmetic to double precision.
    [Fact]
    public void AgreesWithDoubleArithmetic()
    {
        // A fixed seed, so a failing pair comes up again on the next run.
        var random = new Random(20240611);
        for (int i = 0; i < 5000; i++)
        {
            double x = RandomValue(random), y = RandomValue(random);
            HugeNumber a = x, b = y;
            // The tolerance follows the larger operand, not the sum: when x and y nearly cancel
            // out, the small result cannot keep full relative precision.
            AssertClose(x + y, (a + b).ToLossyDouble(), Math.Max(Math.Abs(x), Math.Abs(y)));
            AssertClose(x * y, (a * b).ToLossyDouble(), Math.Abs(x * y));
            AssertClose(x / y, (a / b).ToLossyDouble(), Math.Abs(x / y));
            AssertClose(x / y, a.Ratio(b), Math.Abs(x / y));
            // Subtraction and order are checked on sizes only, larger first, because the tables
            // above pin other results for negative numbers and for taking away a higher power.
            double big = Math.Max(Math.Abs(x), Math.Abs(y)), small = Math.Min(Math.Abs(x), Math.Abs(y));
            AssertClose(big - small, (new HugeNumber(big) - new HugeNumber(small)).ToLossyDouble(), big);
            Assert.Equal(Math.Sign(big.CompareTo(small)), new HugeNumber(big).CompareTo(new HugeNumber(small)));
            Assert.Equal(big > small, new HugeNumber(big) > new HugeNumber(small));
            Assert.Equal(small >= big, new HugeNumber(small) >= new HugeNumber(big));
        }
    }

    private static double RandomValue(Random random)
    {
        // Sizes run from 1e-6 to 1e24, evenly spread over the powers of ten, so even a product
        // stays far inside a double's range. About one in four is negative.
        double magnitude = Math.Pow(10, random.NextDouble() * 30 - 6);
        return random.Next(4) == 0 ? -magnitude : magnitude;
    }

    private static void AssertClose(double expected, double actual, double scale)
    {
        double tolerance = Math.Max(scale, double.Epsilon) * 1e-12;
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R}");
    }

    [Fact]
    public void GrowthCurves()
    {
        // The value at a level is 10 * 2^level + 1 * level + 5: 15 at level 0, 80 + 3 + 5 = 88 at
        // level 3, and 20 + 1 + 5 = 26 at level 1.
        var sequence = new HugeSequence(10, 2, 1, 5);
        AssertHuge(15, 0, sequence.CurrentValue);
        sequence.SetLevel(3);
        AssertHuge(88, 0, sequence.CurrentValue);
        sequence.SetLevel(1);
        Assert.Equal(1, sequence.level);
        AssertHuge(26, 0, sequence.CurrentValue);
        var priced = new HugeSequence(1234.56, 1, 0, 0);
        // The current value comes out rounded to one decimal of its power: 1234.56 gives 1.2k.
        AssertHuge(1.2, 1, priced.CurrentValue);

        // Here the value is x² + 2x + 3, so levels 0, 1 and 2 give 3, 6 and 11. GetSum adds them
        // up from level 0 to the given one, 20 in all, and a negative level sums nothing.
        var polynomial = new HugeSequencePolynomial(1, 2, 3);
        AssertHuge(3, 0, polynomial.CurrentValue);
        AssertHuge(11, 0, polynomial.GetValue(2));
        AssertHuge(20, 0, polynomial.GetSum(2));
        AssertHuge(0, 0, polynomial.GetSum(-1));
        polynomial.SetLevel(2);
        AssertHuge(11, 0, polynomial.CurrentValue);
        AssertHuge(20, 0, polynomial.GetSum());

        // Cleared first, so that the first of the two equal calls has to work out the power and
        // the second can take it from the cache; both must agree.
        HugePowerCache.ClearCache();
        AssertHuge(1, 2, HugePowerCache.Power(1000, 2));
        AssertHuge(1, 2, HugePowerCache.Power(1000, 2));
        AssertHuge(1, 0, HugePowerCache.Power(3, 0));
        AssertHuge(1, 0, HugePowerCache.Power(3, -2));
        // Adds the powers from 1 to 3, both included: 2 + 4 + 8 = 14. The range below ends before
        // it starts and gives 0.
        AssertHuge(14, 0, HugePowerCache.Integral(2, 1, 3));
        AssertHuge(0, 0, HugePowerCache.Integral(2, 0, -1));
        HugePowerCache.ClearCache();

        var economy = new EconomySettings { basePrice = 10, multiplier = 2, baseOffset = 5, nbUpgrades = 3 };
        AssertHuge(90, 0, economy.GetPrice(5, 2));
        AssertHuge(25, 0, economy.GetPrice(1, 1));
        AssertHuge(0, 0, new EconomySettings().GetPrice(3, 3));
    }
}
