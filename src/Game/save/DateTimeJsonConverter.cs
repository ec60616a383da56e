using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace SunnyParcels.Game;

/// <summary>
/// ISO 8601 round-trip times that keep their kind: "Z" for UTC, the zone's offset for local times, nothing for
/// unspecified ones. The fraction keeps up to seven digits without trailing zeros.
/// </summary>
internal sealed class DateTimeJsonConverter : JsonConverter<DateTime>
{
    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        string text = reader.GetString() ?? throw new JsonException("A time must be a JSON string.");
        try
        {
            return Parse(text, JSONUtils.LocalTimeZone);
        }
        catch (FormatException e)
        {
            throw new JsonException($"\"{text}\" is not a time: {e.Message}", e);
        }
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Format(value, JSONUtils.LocalTimeZone));

    public static string Format(DateTime value, TimeZoneInfo localZone)
    {
        var builder = new StringBuilder(33);
        builder.Append(value.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss", CultureInfo.InvariantCulture));
        long fraction = value.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0) builder.Append('.').Append(fraction.ToString("D7", CultureInfo.InvariantCulture).TrimEnd('0'));
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                builder.Append('Z');
                break;
            case DateTimeKind.Local:
                TimeSpan offset = localZone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified));
                builder.Append(offset < TimeSpan.Zero ? '-' : '+').Append(offset.Duration().ToString("hh':'mm", CultureInfo.InvariantCulture));
                break;
        }
        return builder.ToString();
    }

    public static DateTime Parse(string text, TimeZoneInfo localZone)
    {
        if (HasOffset(text))
        {
            DateTimeOffset withOffset = DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.None);
            return DateTime.SpecifyKind(TimeZoneInfo.ConvertTime(withOffset, localZone).DateTime, DateTimeKind.Local);
        }
        return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    private static bool HasOffset(string text)
    {
        int time = text.IndexOf('T');
        return time >= 0 && text.IndexOfAny(['+', '-'], time) >= 0;
    }
}
