using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// An amount of coins: a double mantissa times a power of 1000. Normal form keeps 1 ≤ |mantis| &lt; 1000,
/// except at power 0 where anything below 1000 is allowed. Comparisons look at the power first, as stored.
/// </summary>
[JsonConverter(typeof(HugeNumberJsonConverter))]
public struct HugeNumber : IComparable<HugeNumber>, IEquatable<HugeNumber>
{
    public const string powerSymbols = "kmbtq";

    // A power suffix repeats one letter; past this many the text would be absurdly long (or not fit in memory).
    private const int MaxSuffixLetters = 256;

    [Content]
    public double mantis;
    [Content]
    public ulong exponent;

    public HugeNumber(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public static implicit operator HugeNumber(double value) => new(value);

    public static HugeNumber FromString(string preciseString)
    {
        var result = new HugeNumber();
        result.Set(preciseString);
        return result;
    }

    public void Set(double value)
    {
        mantis = value;
        exponent = 0;
        Reduce();
    }

    public void Set(double mantis, ulong exponent)
    {
        this.mantis = mantis;
        this.exponent = exponent;
        Reduce();
    }

    /// <summary>Reads the precise form "m#p" (invariant culture, as written by <see cref="ToPreciseString"/>).</summary>
    public void Set(string preciseString)
    {
        ArgumentNullException.ThrowIfNull(preciseString);
        string[] pieces = preciseString.Split('#');
        if (pieces.Length < 2) throw new FormatException($"\"{preciseString}\" is not a huge number: expected mantissa#power.");
        mantis = double.Parse(pieces[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        exponent = ulong.Parse(pieces[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        Reduce();
    }

    /// <summary>Normalises in place.</summary>
    public void Reduce() => this = Normalised(mantis, exponent);

    // Operands at least this many powers apart add up to the larger one: the smaller, scaled down, is below half a
    // unit in the last place of the larger mantissa (see Add).
    private const ulong FarApart = 7;

    // 1000^d exactly as Math.Pow(1000, d) gives it, for every d below the first power a double cannot hold.
    private static readonly double[] PowersOfThousand = BuildPowersOfThousand();

    private static double[] BuildPowersOfThousand()
    {
        var powers = new List<double>();
        for (int d = 0; ; d++)
        {
            double power = Math.Pow(1000, d);
            if (double.IsInfinity(power)) return powers.ToArray();
            powers.Add(power);
        }
    }

    private static double PowerOfThousand(ulong d) =>
        d < (ulong)PowersOfThousand.Length ? PowersOfThousand[d] : double.PositiveInfinity;

    // The table entry for d below FarApart, read without a range check: the table runs far beyond it.
    private static double NearPowerOfThousand(ulong d) =>
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(PowersOfThousand), (nint)d);

    /// <summary>
    /// The normal form of mantis × 1000^exponent. The two common cases (already normal, or one step down) are
    /// answered here; everything else walks the loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static HugeNumber Normalised(double mantis, ulong exponent)
    {
        double size = Math.Abs(mantis);
        if (size < 1000)
        {
            if (size >= 1 || exponent == 0) return new HugeNumber { mantis = mantis, exponent = exponent };
        }
        else if (size < 1e6)
        {
            // Below a million one division lands in [1, 1000).
            return new HugeNumber { mantis = DivideByThousand(mantis), exponent = exponent + 1 };
        }
        return NormalisedByLoops(mantis, exponent);
    }

    // 1/1000 split into a double and the double nearest to what it misses (1 − 1000·high is exact in one fused step).
    private static readonly double ThousandthHigh = 1.0 / 1000;
    private static readonly double ThousandthLow = Math.FusedMultiplyAdd(-ThousandthHigh, 1000, 1) / 1000;

    /// <summary>
    /// mantis / 1000, the same double the division gives, for 1000 ≤ |mantis| &lt; 10^6, in a multiply and a fused
    /// multiply-add instead of a division (about half the wait). Why it is exact: high + low is 1/1000 to within
    /// 2^-106 relative, and rounding mantis·low adds another 2^-106, so the fused sum is within 2^-105 relative of the
    /// true quotient. The true quotient never lies closer than a 250th of a unit in the last place to a rounding
    /// midpoint: with mantis = A·2^k (A a 53-bit integer) the gap to a midpoint is |A·2^j − 125·(2i+1)| / 125 units of
    /// half the last place for some j ≥ 7, and that odd integer is at least 1. So both round to the same double.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double DivideByThousand(double mantis) =>
        Math.FusedMultiplyAdd(mantis, ThousandthHigh, mantis * ThousandthLow);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static HugeNumber NormalisedByLoops(double mantis, ulong exponent)
    {
        // A non-finite mantissa can never reach the normal range; leave it as it is.
        if (!double.IsFinite(mantis)) return new HugeNumber { mantis = mantis, exponent = exponent };
        if (mantis == 0) return new HugeNumber { mantis = mantis, exponent = 0 };
        // Both loops below run at most a few hundred times: a finite non-zero double reaches [1, 1000) quickly.
        while (Math.Abs(mantis) < 1 && exponent > 0)
        {
            exponent--;
            mantis *= 1000;
        }
        while (Math.Abs(mantis) >= 1000)
        {
            mantis /= 1000;
            exponent++;
        }
        return new HugeNumber { mantis = mantis, exponent = exponent };
    }

    // Whether `far` (at a power at least FarApart above `near`) absorbs `near` whole: a normal mantissa of at least 1
    // has half a unit in the last place of at least 2^-53, and |near.mantis| / 1000^7 < 1000 / 1e21 is far below it.
    private static bool Absorbs(double farMantis, double nearMantis, ulong apart)
    {
        double size = Math.Abs(farMantis);
        return apart >= FarApart && size >= 1 && size < 1000 && Math.Abs(nearMantis) < 1000;
    }

    /// <summary>False for an infinite or not-a-number mantissa (a division by zero): such an amount cannot be saved.</summary>
    public readonly bool IsFinite => double.IsFinite(mantis);

    public readonly HugeNumber Add(HugeNumber second) => this + second;
    public readonly HugeNumber Sub(HugeNumber b) => this - b;
    public readonly HugeNumber Multiply(HugeNumber second) => this * second;
    public readonly HugeNumber Divivde(HugeNumber second) => this / second;

    // Inlined where it is used, so that a running total plus one amount a few powers below it (the common case) is a
    // compare of the powers, a division by the table entry, the add and the normal-range check, with no copies of
    // the operands and no range checks on the way.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static HugeNumber operator +(HugeNumber a, HugeNumber b) =>
        // The operand of the larger power is the base; at equal powers the mantissas add as they are.
        a.exponent > b.exponent ? AddBelow(a, b.mantis, a.exponent - b.exponent)
        : a.exponent == b.exponent ? Normalised(a.mantis + b.mantis, b.exponent)
        : AddBelow(b, a.mantis, b.exponent - a.exponent);

    // baseValue plus a mantissa `apart` (at least 1) powers of 1000 below it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static HugeNumber AddBelow(HugeNumber baseValue, double otherMantis, ulong apart) =>
        apart < FarApart
            ? Normalised(otherMantis / NearPowerOfThousand(apart) + baseValue.mantis, baseValue.exponent)
            : AddFarBelow(baseValue, otherMantis, apart);

    // Seven or more powers apart: mostly absorbed, and kept out of line so that the near path stays short.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static HugeNumber AddFarBelow(HugeNumber baseValue, double otherMantis, ulong apart)
    {
        if (Absorbs(baseValue.mantis, otherMantis, apart)) return baseValue;
        return Normalised(otherMantis / PowerOfThousand(apart) + baseValue.mantis, baseValue.exponent);
    }

    /// <summary>a − b for b ≤ a. A b of a higher power than a counts as nothing.</summary>
    public static HugeNumber operator -(HugeNumber a, HugeNumber b)
    {
        // A b of a higher power wraps round to a huge distance, whose power of 1000 is infinite.
        ulong d = unchecked(a.exponent - b.exponent);
        if (Absorbs(a.mantis, b.mantis, d)) return a;
        return Normalised(a.mantis - b.mantis / PowerOfThousand(d), a.exponent);
    }

    public static HugeNumber operator *(HugeNumber a, HugeNumber b) =>
        Normalised(a.mantis * b.mantis, unchecked(a.exponent + b.exponent));

    /// <summary>a / b. Dividing by zero gives a non-finite mantissa (infinite or not a number).</summary>
    public static HugeNumber operator /(HugeNumber a, HugeNumber b)
    {
        HugeNumber t = Normalised(a.mantis / b.mantis, a.exponent);
        if (t.exponent >= b.exponent)
        {
            t.exponent -= b.exponent;
        }
        else
        {
            t = Normalised(t.mantis / PowerOfThousand(b.exponent - t.exponent), 0);
        }
        return t;
    }

    /// <summary>this / b as a double.</summary>
    public readonly double Ratio(HugeNumber b)
    {
        ulong m = Math.Min(exponent, b.exponent);
        return mantis * PowerOfThousand(exponent - m) / (b.mantis * PowerOfThousand(b.exponent - m));
    }

    public static bool operator >(HugeNumber a, HugeNumber b) =>
        a.exponent != b.exponent ? a.exponent > b.exponent : a.mantis > b.mantis;

    public static bool operator >=(HugeNumber a, HugeNumber b) =>
        a.exponent != b.exponent ? a.exponent > b.exponent : a.mantis >= b.mantis;

    public static bool operator <(HugeNumber a, HugeNumber b) => b > a;
    public static bool operator <=(HugeNumber a, HugeNumber b) => b >= a;
    public static bool operator ==(HugeNumber a, HugeNumber b) => a.exponent == b.exponent && a.mantis == b.mantis;
    public static bool operator !=(HugeNumber a, HugeNumber b) => !(a == b);

    public readonly int CompareTo(HugeNumber other)
    {
        if (exponent != other.exponent) return exponent < other.exponent ? -1 : 1;
        if (mantis < other.mantis) return -1;
        if (mantis > other.mantis) return 1;
        return 0;
    }

    public readonly bool Equals(HugeNumber other) => this == other;
    public override readonly bool Equals(object? obj) => obj is HugeNumber other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(mantis, exponent);

    /// <summary>One mantissa decimal above power 0, whole coins at power 0; half to even.</summary>
    public void Round()
    {
        mantis = exponent > 0 ? Math.Round(mantis * 10, MidpointRounding.ToEven) / 10 : Math.Round(mantis, MidpointRounding.ToEven);
        Reduce();
    }

    [JsonIgnore]
    public readonly HugeNumber Rounded
    {
        get
        {
            HugeNumber copy = this;
            copy.Round();
            return copy;
        }
    }

    public void RoundNoDecimal()
    {
        mantis = Math.Round(mantis, MidpointRounding.ToEven);
        Reduce();
    }

    /// <summary>The value as a double; infinite once it leaves the double range.</summary>
    public readonly double ToLossyDouble()
    {
        double result = mantis;
        for (ulong i = 0; i < exponent; i++)
        {
            result *= 1000;
            // Zero, infinity and NaN no longer change: the remaining steps would only cost time.
            if (result == 0 || !double.IsFinite(result)) break;
        }
        return result;
    }

    public readonly long ToLossyLong() => (long)Math.Round(ToLossyDouble(), MidpointRounding.ToEven);

    public override readonly string ToString() => ToString(1, true);

    /// <summary>The short form shown to the player (current culture), such as 1.2k.</summary>
    public readonly string ToString(int decimals, bool noDecimalunderThousand)
    {
        Span<char> buffer = stackalloc char[64];
        if (TryFormat(buffer, out int written, decimals, noDecimalunderThousand)) return new string(buffer[..written]);
        if (noDecimalunderThousand && exponent == 0)
            return FormatDouble(Math.Round(mantis, MidpointRounding.ToEven), CultureInfo.CurrentCulture);
        return FormatDouble(Shown(decimals), CultureInfo.CurrentCulture) + ExponentString(exponent);
    }

    /// <summary>
    /// Writes <see cref="ToString(int, bool)"/>'s text into <paramref name="destination"/>; false (nothing usable
    /// written) when it does not fit.
    /// </summary>
    public readonly bool TryFormat(Span<char> destination, out int written, int decimals, bool noDecimalunderThousand)
    {
        if (noDecimalunderThousand && exponent == 0)
            return Math.Round(mantis, MidpointRounding.ToEven).TryFormat(destination, out written, "G15", CultureInfo.CurrentCulture);
        if (!Shown(decimals).TryFormat(destination, out written, "G15", CultureInfo.CurrentCulture)) return false;
        var (letter, count) = Suffix(exponent);
        if (written + count > destination.Length) return false;
        destination.Slice(written, count).Fill(letter);
        written += count;
        return true;
    }

    // The letter of a power of 1000 and how many times it is written: none for 0, k m b t q, then A to Z, AA to ZZ...
    private static (char Letter, int Count) Suffix(ulong exp)
    {
        if (exp == 0) return ('\0', 0);
        if (exp <= 5) return (powerSymbols[(int)exp - 1], 1);
        ulong n = (exp - 6) / 26;
        return ((char)('A' + (int)((exp - 6) % 26)), n >= MaxSuffixLetters ? MaxSuffixLetters : (int)n + 1);
    }

    private readonly double Shown(int decimals)
    {
        double f = decimals == 1 ? 10 : MathF.Pow(10f, decimals);
        return Math.Floor(f * mantis) / f;
    }

    /// <summary>The long form with digit groups (current culture), such as 1,234k.</summary>
    public readonly string ToLongString(int powers)
    {
        double m = mantis;
        ulong e = exponent;
        for (int i = 0; i < powers && e > 0; i++)
        {
            m *= 1000;
            e--;
        }
        string digits = FormatDouble(Math.Floor(m), CultureInfo.CurrentCulture);
        return GroupByThree(digits) + ExponentString(e);
    }

    public static string ExponentString(ulong exp)
    {
        var (letter, count) = Suffix(exp);
        return count == 0 ? "" : count == 1 ? letter.ToString() : new string(letter, count);
    }

    /// <summary>The exact text form "m#p" read back by <see cref="FromString"/>; always invariant culture.</summary>
    public readonly string ToPreciseString() =>
        FormatDouble(mantis, CultureInfo.InvariantCulture) + "#" + exponent.ToString(CultureInfo.InvariantCulture);

    private static string FormatDouble(double value, CultureInfo culture) => value.ToString("G15", culture);

    private static string GroupByThree(string text)
    {
        if (text.Length <= 3) return text;
        int head = text.Length % 3;
        if (head == 0) head = 3;
        var builder = new System.Text.StringBuilder(text.Length + text.Length / 3);
        builder.Append(text, 0, head);
        for (int i = head; i < text.Length; i += 3) builder.Append(',').Append(text, i, 3);
        return builder.ToString();
    }
}
