/*
 * These tests check how LocalizeTime turns a TimeSpan into a phrase of at most two units. Most use
 * a marker table whose output reveals the chosen keys; the last theory passes no table and checks
 * finished English phrases.
 */
using Xunit;

namespace SunnyParcels.Game.Tests;

public class LocalizationTimeTests
{
    // Every unit text names its key, so the result shows which keys were used.
    private static readonly (string, string)[] Table =
    [
        ("short_time_day", "{0}d"), ("short_time_hour", "{0}h"), ("short_time_min", "{0}m"), ("short_time_sec", "{0}s"),
        ("long_time_day", "{0} day"), ("long_time_days", "{0} days"),
        ("long_time_hour", "{0} hour"), ("long_time_hours", "{0} hours"),
        ("long_time_min", "{0} min"), ("long_time_mins", "{0} mins"),
        ("long_time_sec", "{0} sec"), ("long_time_secs", "{0} secs"),
        ("time_dh", "DH[{0}|{1}]"), ("time_hm", "HM[{0}|{1}]"), ("time_ms", "MS[{0}|{1}]"),
    ];

    /// <summary>
    /// The largest unit above zero picks the pair: days with hours, hours with minutes, otherwise
    /// minutes with seconds. Smaller units are dropped, not rounded, so 2 days 1:59:59 gives "2
    /// days|1 hour". A zero second part is left empty, and low precision empties it too, so 1:30
    /// becomes "1 min|".
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, 0, false, false, "DH[1 day|3 hours]")]
    [InlineData(2, 0, 0, 0, false, false, "DH[2 days|]")]
    [InlineData(2, 1, 59, 59, false, false, "DH[2 days|1 hour]")]
    [InlineData(0, 5, 0, 30, false, false, "HM[5 hours|]")]
    [InlineData(0, 1, 1, 0, false, false, "HM[1 hour|1 min]")]
    [InlineData(0, 0, 0, 0, false, false, "MS[0 sec|]")]
    [InlineData(0, 0, 0, 1, false, false, "MS[1 sec|]")]
    [InlineData(0, 0, 1, 30, false, false, "MS[1 min|30 secs]")]
    [InlineData(0, 0, 1, 30, false, true, "MS[1 min|]")]
    [InlineData(0, 0, 2, 0, false, false, "MS[2 mins|]")]
    [InlineData(3, 4, 0, 0, true, false, "DH[3d|4h]")]
    [InlineData(0, 0, 7, 8, true, false, "MS[7m|8s]")]
    public void Durations(int days, int hours, int minutes, int seconds, bool shortTime, bool lowPrecision, string expected)
    {
        using var f = new LocalizationFixture("en_US", Table);
        Assert.Equal(expected, f.Manager.LocalizeTime(new TimeSpan(days, hours, minutes, seconds), shortTime, lowPrecision));
    }

    [Fact]
    public void A_negative_duration_gives_empty_parts()
    {
        // Minus five seconds has no unit above zero, yet it is not the exact zero that reads "0
        // sec", so both parts stay empty.
        using var f = new LocalizationFixture("en_US", Table);
        Assert.Equal("MS[|]", f.Manager.LocalizeTime(TimeSpan.FromSeconds(-5), false, false));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "0 sec")]
    [InlineData(0, 0, 1, 30, "1 min 30 sec")]
    [InlineData(0, 0, 1, 30, "1 min", true)]
    [InlineData(2, 0, 5, 0, "2 days")]
    public void The_english_table_trims_the_empty_second_part(int days, int hours, int minutes, int seconds, string expected, bool lowPrecision = false)
    {
        // In 2 days and 5 minutes the second part would be the hours, which are zero, so only "2
        // days" remains, without a trailing space.
        using var f = new LocalizationFixture("en_US", tableXml: null);
        Assert.Equal(expected, f.Manager.LocalizeTime(new TimeSpan(days, hours, minutes, seconds), false, lowPrecision));
    }
}
