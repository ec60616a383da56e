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
        int offsetAt = OffsetStart(text);
        if (offsetAt < 0) return DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        DateTime wall = DateTime.ParseExact(text[..offsetAt], WallFormats, CultureInfo.InvariantCulture, DateTimeStyles.None);
        TimeSpan offset = ParseOffset(text[offsetAt..]);
        // What the writer produced for this zone reads back as it was, even at the ends of the calendar, where the
        // same instant in UTC cannot be represented (the first day written at +02:00).
        if (localZone.GetUtcOffset(wall) == offset) return DateTime.SpecifyKind(wall, DateTimeKind.Local);
        // Another zone's time: the same instant seen from this zone, kept within the calendar.
        long utcTicks = wall.Ticks - offset.Ticks;
        TimeSpan localOffset = localZone.GetUtcOffset(new DateTime(ClampTicks(utcTicks), DateTimeKind.Utc));
        return new DateTime(ClampTicks(utcTicks + localOffset.Ticks), DateTimeKind.Local);
    }

    private static readonly string[] WallFormats =
    [
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss",
        "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'FFFFFFF",
        "yyyy'-'MM'-'dd'T'HH':'mm",
    ];

    private static long ClampTicks(long ticks) => Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);

    /// <summary>"+hh:mm" or "-hh:mm" (also "+hhmm" and "+hh"), at most 14 hours as in ISO 8601 practice.</summary>
    private static TimeSpan ParseOffset(string text)
    {
        string digits = text[1..];
        if (!TimeSpan.TryParseExact(digits, ["hh':'mm", "hhmm", "hh"], CultureInfo.InvariantCulture, out TimeSpan offset)
            || offset > TimeSpan.FromHours(14))
            throw new FormatException($"\"{text}\" is not a time offset.");
        return text[0] == '-' ? -offset : offset;
    }

    /// <summary>Where the offset of the time of day begins (its sign), or -1 when there is none.</summary>
    private static int OffsetStart(string text)
    {
        int time = text.IndexOf('T');
        return time < 0 ? -1 : text.IndexOfAny(['+', '-'], time);
    }
}
