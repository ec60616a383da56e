using System.Globalization;
using System.Text.Json;

namespace SunnyParcels.Game;

/// <summary>Floating-point numbers as the save file writes them: shortest round-trip text, always with a decimal (7.0).</summary>
internal static class JsonNumberText
{
    // The longest round-trip text of a double ("-1.7976931348623157E+308") with the ".0" that may be added.
    private const int MaxLength = 32;

    public static string Format(double value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        return System.Text.Encoding.UTF8.GetString(text[..Utf8(value, text)]);
    }

    public static string Format(float value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        return System.Text.Encoding.UTF8.GetString(text[..Utf8(value, text)]);
    }

    /// <summary>Writes the number's text as the JSON value, formatted in place: no string per number.</summary>
    public static void Write(Utf8JsonWriter writer, double value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        writer.WriteRawValue(text[..Utf8(value, text)], skipInputValidation: true);
    }

    public static void Write(Utf8JsonWriter writer, float value)
    {
        Span<byte> text = stackalloc byte[MaxLength];
        writer.WriteRawValue(text[..Utf8(value, text)], skipInputValidation: true);
    }

    private static int Utf8(double value, Span<byte> text)
    {
        if (!double.IsFinite(value)) throw new JsonException($"The number {value} cannot be written to JSON.");
        if (!value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture)) throw new JsonException($"The number {value} cannot be written to JSON.");
        return WithDecimal(text, length);
    }

    private static int Utf8(float value, Span<byte> text)
    {
        if (!float.IsFinite(value)) throw new JsonException($"The number {value} cannot be written to JSON.");
        if (!value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture)) throw new JsonException($"The number {value} cannot be written to JSON.");
        return WithDecimal(text, length);
    }

    /// <summary>Adds ".0" to an integral text, before its exponent if it has one; the new length.</summary>
    private static int WithDecimal(Span<byte> text, int length)
    {
        var written = text[..length];
        if (written.IndexOf((byte)'.') >= 0) return length;
        int e = written.IndexOf((byte)'E');
        if (e < 0) e = length;
        text[e..length].CopyTo(text[(e + 2)..]);
        text[e] = (byte)'.';
        text[e + 1] = (byte)'0';
        return length + 2;
    }
}
