/*
 * Holds a colour as four floats and converts it to and from HTML text, bytes and HSV. The
 * operators do not clamp, so components can leave 0..1 until To8 limits them to a byte. Parsing
 * packs the hex digits into one 32-bit RGBA number and divides each byte by 255, as FromBytes
 * does, while the HTML writers go through To8. Alpha plays no part in the HSV pair: RGBToHSV
 * ignores it and HSVToRGB returns 1.
 */
using System.Globalization;

namespace SunnyParcels.Engine;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public Color(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color white => new(1f, 1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f, 1f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f, 1f);
    public static Color green => new(0f, 1f, 0f, 1f);
    public static Color blue => new(0f, 0f, 1f, 1f);
    /// <summary>
    /// The components are 255, 235 and 4 over 255, so this writes as FFEB04, and parsing "yellow"
    /// differs from parsing "#FFFF00".
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color grey => gray;

    public static Color Lerp(Color x, Color y, float t)
    {
        // Without the clamp, a weight outside 0..1 would run past x or y.
        t = Maths.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: red * 0.5f gives (0.5, 0, 0, 0.5). Follow with WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the "#" optional) or a few colour names.</summary>
    [ScriptReachable]
    public static bool TryParseHtml(string? text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <summary>The same reading as <see cref="TryParseHtml(string?, out Color)"/>, of characters held anywhere.</summary>
    internal static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        // Callers get white whenever the result is false.
        color = white;
        scoped ReadOnlySpan<char> s = text.Trim();
        if (s.IsEmpty) return false;
        // The length check keeps the lower-case copy within its six characters, the length of the
        // longest name. Names are tried before '#' is removed, so "#red" is not a name.
        if (s.Length <= 6)
        {
            Span<char> lower = stackalloc char[6];
            lower = lower[..s.ToLowerInvariant(lower)];
            switch (lower)
            {
                case "white": color = white; return true;
                case "black": color = black; return true;
                case "red": color = red; return true;
                case "green": color = green; return true;
                case "blue": color = blue; return true;
                case "yellow": color = yellow; return true;
                case "grey": case "gray": color = gray; return true;
                case "clear": color = clear; return true;
            }
        }
        if (s[0] == '#') s = s[1..];
        Span<char> doubled = stackalloc char[8];
        // Each short digit is written twice, so "f80" becomes "ff8800"; a fourth digit gives
        // alpha.
        if (s.Length is 3 or 4)
        {
            for (int i = 0; i < s.Length; i++) doubled[2 * i] = doubled[2 * i + 1] = s[i];
            s = doubled[..(2 * s.Length)];
        }
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits fill only 24 bits, so shifting makes room for an opaque alpha: FF8800 becomes
        // FF8800FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>"RRGGBB" in upper case, without "#".</summary>
    public readonly string ToHtmlRGB() => string.Create(CultureInfo.InvariantCulture, $"{To8(r):X2}{To8(g):X2}{To8(b):X2}");
    /// <summary>"RRGGBBAA" in upper case, without "#".</summary>
    public readonly string ToHtmlRGBA() => ToHtmlRGB() + To8(a).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping comes before the byte cast, which would otherwise wrap: 1.5 rounds to 382 and gives
    /// 255. Halves round to even, so 0.5 (127.5) gives 128.
    /// </summary>
    public static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Converts HSV (all in 0..1) to a colour.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        // Adding 1 and taking the remainder again wraps negative hues: -0.25 becomes 0.75, then
        // 4.5, which is sector 4 with f = 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        // Greys have no hue; returning 0 here avoids dividing by zero below.
        if (d <= 0f) { h = 0f; return; }
        // Adding 6 keeps hues between magenta and red positive: (1, 0, 0.5) gives -0.5 + 6 = 5.5,
        // then about 0.917.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6f : 0f);
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
    }

    /// <summary>
    /// The comparison is exact, without tolerance, but float.Equals treats NaN as equal to NaN, so
    /// == here does too.
    /// </summary>
    public readonly bool Equals(Color other) => r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);
    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", r, g, b, a);
}
