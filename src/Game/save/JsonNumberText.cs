using System.Globalization;
using System.Text.Json;

namespace SunnyParcels.Game;

/// <summary>Floating-point numbers as the save file writes them: shortest round-trip text, always with a decimal (7.0).</summary>
internal static class JsonNumberText
{
    public static string Format(double value)
    {
        if (!double.IsFinite(value)) throw new JsonException($"The number {value} cannot be written to JSON.");
        return WithDecimal(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static string Format(float value)
    {
        if (!float.IsFinite(value)) throw new JsonException($"The number {value} cannot be written to JSON.");
        return WithDecimal(value.ToString("R", CultureInfo.InvariantCulture));
    }

    private static string WithDecimal(string text)
    {
        if (text.Contains('.')) return text;
        int e = text.IndexOf('E');
        return e < 0 ? text + ".0" : text.Insert(e, ".0");
    }
}
