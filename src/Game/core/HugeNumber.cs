using System.Globalization;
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
    public void Reduce()
    {
        // A non-finite mantissa can never reach the normal range; leave it as it is.
        if (!double.IsFinite(mantis)) return;
        if (mantis == 0)
        {
            exponent = 0;
            return;
        }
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
    }

    /// <summary>False for an infinite or not-a-number mantissa (a division by zero): such an amount cannot be saved.</summary>
    public readonly bool IsFinite => double.IsFinite(mantis);

    public readonly HugeNumber Add(HugeNumber second) => this + second;
    public readonly HugeNumber Sub(HugeNumber b) => this - b;
    public readonly HugeNumber Multiply(HugeNumber second) => this * second;
    public readonly HugeNumber Divivde(HugeNumber second) => this / second;

    public static HugeNumber operator +(HugeNumber a, HugeNumber b)
    {
        HugeNumber baseValue = a.exponent > b.exponent ? a : b;
        HugeNumber other = a.exponent > b.exponent ? b : a;
        double d = baseValue.exponent - other.exponent;
        var result = new HugeNumber { mantis = other.mantis / Math.Pow(1000, d) + baseValue.mantis, exponent = baseValue.exponent };
        result.Reduce();
        return result;
    }

    /// <summary>a − b for b ≤ a. A b of a higher power than a counts as nothing.</summary>
    public static HugeNumber operator -(HugeNumber a, HugeNumber b)
    {
        double d = unchecked(a.exponent - b.exponent);
        var result = new HugeNumber { mantis = a.mantis - b.mantis / Math.Pow(1000, d), exponent = a.exponent };
        result.Reduce();
        return result;
    }

    public static HugeNumber operator *(HugeNumber a, HugeNumber b)
    {
        var result = new HugeNumber { mantis = a.mantis * b.mantis, exponent = unchecked(a.exponent + b.exponent) };
        result.Reduce();
        return result;
    }

    /// <summary>a / b. Dividing by zero gives a non-finite mantissa (infinite or not a number).</summary>
    public static HugeNumber operator /(HugeNumber a, HugeNumber b)
    {
        var t = new HugeNumber { mantis = a.mantis / b.mantis, exponent = a.exponent };
        t.Reduce();
        if (t.exponent >= b.exponent)
        {
            t.exponent -= b.exponent;
        }
        else
        {
            t.mantis /= Math.Pow(1000, b.exponent - t.exponent);
            t.exponent = 0;
            t.Reduce();
        }
        return t;
    }

    /// <summary>this / b as a double.</summary>
    public readonly double Ratio(HugeNumber b)
    {
        ulong m = Math.Min(exponent, b.exponent);
        return mantis * Math.Pow(1000, exponent - m) / (b.mantis * Math.Pow(1000, b.exponent - m));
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
        if (noDecimalunderThousand && exponent == 0)
            return FormatDouble(Math.Round(mantis, MidpointRounding.ToEven), CultureInfo.CurrentCulture);
        double f = decimals == 1 ? 10 : MathF.Pow(10f, decimals);
        double shown = Math.Floor(f * mantis) / f;
        return FormatDouble(shown, CultureInfo.CurrentCulture) + ExponentString(exponent);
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
        if (exp == 0) return "";
        if (exp <= 5) return powerSymbols[(int)exp - 1].ToString();
        ulong n = (exp - 6) / 26;
        char letter = (char)('A' + (int)((exp - 6) % 26));
        int count = n >= MaxSuffixLetters ? MaxSuffixLetters : (int)n + 1;
        return new string(letter, count);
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
