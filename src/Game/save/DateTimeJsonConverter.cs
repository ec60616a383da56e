using System.Globalization;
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

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        // Written from a buffer on the stack: a save writes many times, and none of them makes a string.
        Span<char> buffer = stackalloc char[MaxLength];
        writer.WriteStringValue(buffer[..Format(value, JSONUtils.LocalTimeZone, buffer)]);
    }

    // "yyyy-MM-ddTHH:mm:ss" (19), "." and seven digits (8), "+hh:mm" (6).
    private const int MaxLength = 33;

    public static string Format(DateTime value, TimeZoneInfo localZone)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Format(value, localZone, buffer)]);
    }

    /// <summary>Writes the text of <paramref name="value"/> into <paramref name="buffer"/> (33 characters at most); its length.</summary>
    private static int Format(DateTime value, TimeZoneInfo localZone, Span<char> buffer)
    {
        var invariant = CultureInfo.InvariantCulture;
        value.TryFormat(buffer, out int n, "yyyy'-'MM'-'dd'T'HH':'mm':'ss", invariant);
        long fraction = value.Ticks % TimeSpan.TicksPerSecond;
        if (fraction != 0)
        {
            buffer[n++] = '.';
            fraction.TryFormat(buffer[n..], out int digits, "D7", invariant);
            n += digits;
            while (buffer[n - 1] == '0') n--;
        }
        switch (value.Kind)
        {
            case DateTimeKind.Utc:
                buffer[n++] = 'Z';
                break;
            case DateTimeKind.Local:
                TimeSpan offset = localZone.GetUtcOffset(DateTime.SpecifyKind(value, DateTimeKind.Unspecified));
                buffer[n++] = offset < TimeSpan.Zero ? '-' : '+';
                offset.Duration().TryFormat(buffer[n..], out int written, "hh':'mm", invariant);
                n += written;
                break;
        }
        return n;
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
