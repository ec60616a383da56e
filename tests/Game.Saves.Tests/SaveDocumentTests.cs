/*
 * Pins the text form of the farm's save: what the writer produces, and what the reader accepts,
 * repairs or refuses. Whole documents come from SaveTestDocuments and are compared with its golden
 * text; smaller cases are JSON literals sent through JSONUtils.FromJson and often back through
 * ToJson. A SaveTestDataFolder supplies the place of save.json, the logged lines and a clock, so
 * it has to outlive the checks that use them. Expected local times are seen from two hours ahead
 * of UTC, unless a test sets JSONUtils.LocalTimeZone. The lookups and the boost at the end work on
 * the record objects without JSON.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class SaveDocumentTests
{
    [Fact]
    public void PreparingTheTypesAheadChangesNothingWrittenOrRead()
    {
        // The App prepares the save's types on a worker at start; the member order must come out as when the writer
        // meets each type as it goes.
        using var folder = new SaveTestDataFolder();
        // Two separate option objects are needed because System.Text.Json caches what it learns of
        // a type in the options. With one shared object the second writer would reuse the prepared
        // types and the comparison would show nothing.
        var prepared = JSONUtils.CreateOptions();
        JSONUtils.PrepareTypes(typeof(GenericGameSave<FarmSave>), prepared);
        var asItGoes = JSONUtils.CreateOptions();
        string golden = SaveTestDocuments.GoldenText();

        Assert.Equal(golden, JsonSerializer.Serialize(SaveTestDocuments.Full(), prepared));
        Assert.Equal(golden, JsonSerializer.Serialize(SaveTestDocuments.Full(), asItGoes));
        var read = JsonSerializer.Deserialize<GenericGameSave<FarmSave>>(golden, prepared)!;
        // Reading with the prepared options and writing with the others crosses the two, so a
        // member that only one of them knows would change the text.
        Assert.Equal(golden, JsonSerializer.Serialize(read, asItGoes));
        Assert.False(read.LacksGameRecord);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("repaired")]
    [InlineData("missing")]
    public void ReadingTheSaveAheadLeavesNoLineAndChangesNothingTheGameReads(string file)
    {
        // The App reads the save once on a worker while the window opens, into a document it throws away. The lines
        // that read would log (the repairs of a damaged file) must not reach the log, and the game's own read must
        // log and give what it gives without it.
        string text = file switch
        {
            "sound" => SaveTestDocuments.GoldenText(),
            // A null list and a barn with too few slots: the read repairs both, with a line for each.
            "repaired" => System.Text.RegularExpressions.Regex.Replace(SaveTestDocuments.GoldenText(), "\"Trees\":\\[[^\\]]*\\]", "\"Trees\":null")
                .Replace("\"Crops\":[5,0,17]", "\"Crops\":[5]"),
            _ => "",
        };
        (string Json, string[] Lines) ReadByTheGame(bool readAhead)
        {
            // Each call gets its own folder, so the second read can't meet a file, a repair or a
            // log line left by the first.
            using var folder = new SaveTestDataFolder();
            if (file != "missing") File.WriteAllText(folder.File("save.json"), text);
            if (readAhead) JSONUtils.PrepareReading(typeof(GenericGameSave<FarmSave>), "save.json");
            // Checked before Load runs, since Load's own repair lines would hide any line that the
            // read ahead let through.
            Assert.Empty(folder.Lines);
            var document = new SaveStorage<FarmSave>().Load();
            return (JSONUtils.ToJson(document), folder.Lines.Select(line => $"{line.Level} {line.Text}").ToArray());
        }

        var plain = ReadByTheGame(readAhead: false);
        var ahead = ReadByTheGame(readAhead: true);

        // For the missing file both reads give a new document, which carries the current time. Its
        // text can only be equal in both because the folder's clock stands still between the
        // calls.
        Assert.Equal(plain.Json, ahead.Json);
        Assert.Equal(plain.Lines.Select(WithoutFolder), ahead.Lines.Select(WithoutFolder));
        // Without this check the repaired case would also pass if neither read logged anything, as
        // two empty logs are equal.
        if (file == "repaired") Assert.Contains(ahead.Lines, line => line.Contains("now set to their defaults: Trees", StringComparison.Ordinal));
    }

    /// <summary>
    /// Log lines may name the folder, which differs between the two calls. The hexadecimal part
    /// after "sp-save-" is replaced by a star, so that only real differences in the lines count.
    /// </summary>
    private static string WithoutFolder(string line) =>
        System.Text.RegularExpressions.Regex.Replace(line, "sp-save-[0-9a-f]+", "sp-save-*");

    [Fact]
    public void ReadingAheadAFileThatIsNoSaveFailsToItsCallerWithoutALine()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), "{\"GameSave\": [1, 2");

        // ThrowsAny is used because the JSON reader throws a type derived from JsonException for
        // broken text, and Throws accepts the exact type only.
        Assert.ThrowsAny<JsonException>(() => JSONUtils.PrepareReading(typeof(GenericGameSave<FarmSave>), "save.json"));
        Assert.Empty(folder.Lines);
        // The read ahead holds its log lines back. This line shows that logging works again after
        // the exception; if it stayed muted, the empty log above would prove nothing and later
        // messages would be lost.
        Log.Info("after");
        Assert.Single(folder.Lines);
    }

    [Fact]
    public void FullDocumentIsWrittenByteForByte()
    {
        // The bytes are read straight from the golden file beside the test assembly. Comparing
        // bytes as well as text also catches a change of encoding or a byte order mark in the file
        // that SaveJson writes.
        using var folder = new SaveTestDataFolder();
        byte[] golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, SaveTestDocuments.GoldenFile));

        Assert.Equal(Encoding.UTF8.GetString(golden), JSONUtils.ToJson(SaveTestDocuments.Full()));
        JSONUtils.SaveJson(SaveTestDocuments.Full(), "save.json");
        Assert.Equal(golden, File.ReadAllBytes(folder.File("save.json")));

        // The writer never follows the player's culture.
        using var culture = new HugeNumberCultureScope(CultureInfo.GetCultureInfo("fr-FR"));
        // French writes a decimal comma, so a writer that used the current culture would turn 7.0
        // into 7,0, which is not a JSON number.
        Assert.Equal(Encoding.UTF8.GetString(golden), JSONUtils.ToJson(SaveTestDocuments.Full()));
    }

    [Fact]
    public void FullDocumentRoundTrips()
    {
        using var folder = new SaveTestDataFolder();
        string golden = SaveTestDocuments.GoldenText();

        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(golden)!;

        // Writing the document again covers the members that have no check of their own below: one
        // that was lost or changed on reading would alter the text.
        Assert.Equal(golden, JSONUtils.ToJson(read));
        FarmSave farm = read.GameSave;
        Assert.Equal(new HugeNumber { mantis = 123.456, exponent = 4 }, farm.Balance);
        Assert.Equal(DateTimeKind.Local, farm.LastSavedTime.Kind);
        // DateTime equality compares ticks and ignores the kind, which is why kind and value are
        // checked apart.
        Assert.Equal(new DateTime(2024, 5, 2, 20, 15, 31, 500), farm.LastSavedTime);
        Assert.Equal(DateTimeKind.Utc, read.InstallTime.Kind);
        Assert.Equal(DateTimeKind.Unspecified, farm.Animals[0].LastCollectTime.Kind);
        Assert.Equal(DateTimeKind.Utc, farm.SuperFarmerSave.SuperFarmerStartTime.Kind);
        // One tick short of a full second, so the seven digits of the fraction must survive;
        // rounding to milliseconds would fail here.
        Assert.Equal(new DateTime(2024, 4, 1, 12, 0, 0).AddTicks(9999999), read.LastReviewTime);
        Assert.Equal([0, 3, -1], farm.Barns[0].WorkersUpgradesIndexes);
        Assert.Equal(3, farm.GetGIPlacementTriggers("Tree"));
        Assert.Null(farm.Fields[1].Name);
        Assert.Same(farm, read.GetSave());
    }

    [Fact]
    public void NewDocumentHasTheDefaults()
    {
        using var folder = new SaveTestDataFolder();
        string json = JSONUtils.ToJson(SaveStorage<FarmSave>.CreateNew());

        Assert.StartsWith("{\"GameSave\":{\"Balance\":{\"mantis\":7.0,\"exponent\":0},\"Crops\":[],", json);
        // The same instant as InstallTime below, 07:08:09Z: a local time is written with its
        // offset of two hours, a UTC time with a Z, and the unset LastReviewTime, which has no
        // kind, with neither.
        Assert.Contains("\"LastSavedTime\":\"2024-05-06T09:08:09+02:00\"", json);
        Assert.Contains("\"LastTutoStep\":-1,\"SeePets\":true,\"Pet1\":\"n/a\",\"Pet2\":\"n/a\",\"FlyingPet\":\"n/a\",\"LandBalance\":0},", json);
        Assert.Contains("\"LastReviewTime\":\"0001-01-01T00:00:00\",", json);
        Assert.Contains("\"InstallTime\":\"2024-05-06T07:08:09Z\",", json);
        Assert.EndsWith("\"LastReviewedVersion\":null,\"ShowAds\":true,\"ABTestPanel\":\"NotSet\",\"joinedABTestPanel\":\"NotSet\",\"SoundActive\":true,\"MusicActive\":true,\"RewardedAdSeen\":0,\"dolEstLTV\":0.0}", json);
        // LevelForAds and IsSuperFarmerModeOn can be read on the objects but are no part of the
        // document, so the writer has to leave them out.
        Assert.DoesNotContain("LevelForAds", json);
        Assert.DoesNotContain("Rounded", json);
        Assert.DoesNotContain("IsSuperFarmerModeOn", json);
    }

    [Fact]
    public void MissingMembersKeepDefaultsAndExtraMembersAreDropped()
    {
        using var folder = new SaveTestDataFolder();
        // The members stand in an unusual order on purpose: LandBalance comes before the parcels,
        // and exponent before mantis. The result must not depend on the order in the text.
        const string text = "{\"Extra\":[1,{\"a\":2}],\"ABTestPanel\":\"P\",\"GameSave\":{\"LandBalance\":99,\"Unknown\":{\"x\":1},"
            + "\"Balance\":{\"exponent\":1,\"mantis\":5000.0,\"more\":1},\"UnlockedParcels\":[{\"x\":1,\"y\":2}],\"PlayTime\":12}}";

        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(text)!;

        Assert.Equal("P", read.ABTestPanel);
        Assert.Equal("NotSet", read.joinedABTestPanel);
        Assert.True(read.ShowAds);
        FarmSave farm = read.GameSave;
        // The stored 99 is ignored. The balance follows the number of unlocked parcels, which is
        // one here, and the same 1 is written back below.
        Assert.Equal(1, farm.LandBalance);
        Assert.Equal(-1, farm.LastTutoStep);
        Assert.True(farm.HapticsActive);
        Assert.Equal(12f, farm.PlayTime);
        // A mantis of 5000 with exponent 1 is taken as it stands and not brought to 5 with
        // exponent 2, so reading leaves the stored pair unchanged.
        Assert.Equal(5000.0, farm.Balance.mantis);
        Assert.Equal(1ul, farm.Balance.exponent);
        string written = JSONUtils.ToJson(read);
        Assert.DoesNotContain("Extra", written);
        Assert.DoesNotContain("Unknown", written);
        Assert.Contains("\"LandBalance\":1}", written);
    }

    /// <summary>
    /// The two names differ only in their ending: GIPlacementTriggers is the early one,
    /// GIPlacementTriggered the current one. In the last row the early counters give Tree 3 and
    /// InterBut_Fishing 1 first, then the current name sets Tree to 5 and leaves the fishing
    /// counter alone.
    /// </summary>
    [Theory]
    [InlineData("{\"GIPlacementTriggers\":{\"Tree\":3,\"InterBut_Fishing\":1}}", 3, 1)]
    // Both names in one file: the current one wins, the early one only adds placements it lacks, in either order.
    [InlineData("{\"GIPlacementTriggered\":{\"Tree\":5},\"GIPlacementTriggers\":{\"Tree\":3,\"InterBut_Fishing\":1}}", 5, 1)]
    [InlineData("{\"GIPlacementTriggers\":{\"Tree\":3,\"InterBut_Fishing\":1},\"GIPlacementTriggered\":{\"Tree\":5}}", 5, 1)]
    public void PlacementCountersOfEarlySavesAreKeptAndWrittenUnderTheCurrentName(string record, int tree, int fishing)
    {
        using var folder = new SaveTestDataFolder();

        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>("{\"GameSave\":" + record + "}")!;

        Assert.Equal(tree, read.GameSave.GetGIPlacementTriggers("Tree"));
        Assert.Equal(fishing, read.GameSave.GetGIPlacementTriggers("InterBut_Fishing"));
        string written = JSONUtils.ToJson(read);
        // The order of the entries depends on which name came first in the text. The Replace puts
        // Tree first when fishing leads, so either order passes and only the counts matter.
        Assert.Contains($"\"GIPlacementTriggered\":{{\"Tree\":{tree},\"InterBut_Fishing\":{fishing}}}", written.Replace($"{{\"InterBut_Fishing\":{fishing},\"Tree\":{tree}}}", $"{{\"Tree\":{tree},\"InterBut_Fishing\":{fishing}}}"));
        Assert.DoesNotContain("GIPlacementTriggers", written);
    }

    [Fact]
    public void NullAndShortMembersAreRepairedWithAWarning()
    {
        using var folder = new SaveTestDataFolder();
        // Null stands in turn for a text, a list, an entry of a list, an object and a dictionary,
        // and the barn has one crop slot out of three.
        const string text = "{\"ABTestPanel\":null,\"GameSave\":{\"Crops\":null,\"Trees\":[null,{\"Name\":\"T\"}],\"SuperFarmerSave\":null,"
            + "\"GIPlacementTriggered\":null,\"Pet1\":null,\"Barns\":[{\"ID\":\"B\",\"Crops\":[4],\"WorkersUpgradesIndexes\":null}]}}";

        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(text)!;

        FarmSave farm = read.GameSave;
        Assert.Equal("NotSet", read.ABTestPanel);
        Assert.Empty(farm.Crops);
        Assert.Equal("T", Assert.Single(farm.Trees).Name);
        Assert.NotNull(farm.SuperFarmerSave);
        Assert.Equal(0, farm.GetGIPlacementTriggers("x"));
        Assert.Equal("n/a", farm.Pet1);
        // Short or null barn lists are filled to three slots, each with its own filler: 0 for
        // crops, so [4] becomes [4,0,0], and -1 for worker upgrades. What was stored keeps its
        // slot.
        Assert.Equal([4, 0, 0], farm.Barns[0].Crops);
        Assert.Equal([-1, -1, -1], farm.Barns[0].WorkersUpgradesIndexes);
        Assert.True(folder.Logged("JSON> The save had empty members"));
        Assert.True(folder.Logged("JSON> Barn B"));

        // A null record becomes a fresh one with the starting balance of 7. FromJson accepts this,
        // whereas SaveStorage.Load checks further that the record is whole.
        var noRecord = JSONUtils.FromJson<GenericGameSave<FarmSave>>("{\"GameSave\":null}")!;
        Assert.Equal(7, noRecord.GameSave.Balance.mantis);
    }

    /// <summary>
    /// An offset gives a local time, a Z gives UTC and neither gives an unspecified kind. In the
    /// first row 12:00 at +05:00 is 07:00 UTC, which is 09:00 in the test's zone; in the second
    /// 12:00 at -01:30 is 13:30 UTC, so 15:30.
    /// </summary>
    [Theory]
    [InlineData("\"2024-01-01T12:00:00+05:00\"", "2024-01-01T09:00:00", DateTimeKind.Local)]
    [InlineData("\"2024-01-01T12:00:00-01:30\"", "2024-01-01T15:30:00", DateTimeKind.Local)]
    [InlineData("\"2024-01-01T12:00:00.5Z\"", "2024-01-01T12:00:00.5", DateTimeKind.Utc)]
    [InlineData("\"2024-01-01T12:00:00\"", "2024-01-01T12:00:00", DateTimeKind.Unspecified)]
    [InlineData("\"0001-01-01T00:00:00\"", "0001-01-01T00:00:00", DateTimeKind.Unspecified)]
    public void TimesKeepTheirKind(string json, string expected, DateTimeKind kind)
    {
        using var folder = new SaveTestDataFolder();
        var read = JSONUtils.FromJson<AnimalSave>("{\"LastCollectTime\":" + json + "}")!;
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), read.LastCollectTime);
        Assert.Equal(kind, read.LastCollectTime.Kind);
    }

    /// <summary>
    /// One hour ahead of UTC, two in summer, from the last Sunday of March at 2:00 to the last
    /// Sunday of October at 3:00; week 5 means the last one. In 2024 those are 31 March and 27
    /// October, the days used in WrittenTimes. Building the zone here keeps the test independent of
    /// the machine's zone data.
    /// </summary>
    private static readonly TimeZoneInfo SummerTimeZone = TimeZoneInfo.CreateCustomTimeZone("Test+01/+02", TimeSpan.FromHours(1), "Test+01/+02", "Test+01", "Test+02",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Pairs each of the five zones with each of the ten times, 50 rows in all. The ends of the
    /// calendar are there because their UTC instant can fall outside it: the first local moment of
    /// year 1 at +14:00 lies 14 hours before the earliest DateTime.
    /// </summary>
    public static TheoryData<string, DateTime> WrittenTimes()
    {
        var zones = new[]
        {
            SaveTestDataFolder.Zone,
            TimeZoneInfo.CreateCustomTimeZone("Test-05", TimeSpan.FromHours(-5), "Test-05", "Test-05"),
            TimeZoneInfo.CreateCustomTimeZone("Test+14", TimeSpan.FromHours(14), "Test+14", "Test+14"),
            TimeZoneInfo.CreateCustomTimeZone("Test-12", TimeSpan.FromHours(-12), "Test-12", "Test-12"),
            SummerTimeZone,
        };
        var times = new[]
        {
            DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local),
            DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local),
            DateTime.SpecifyKind(DateTime.MinValue.AddTicks(1), DateTimeKind.Local),
            DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc),
            DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc),
            DateTime.MinValue,
            DateTime.MaxValue,
            new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Local).AddTicks(1),
            // The hour skipped and the hour repeated by the summer-time zone.
            new DateTime(2024, 3, 31, 2, 30, 0, DateTimeKind.Local),
            new DateTime(2024, 10, 27, 2, 30, 0, DateTimeKind.Local),
        };
        var data = new TheoryData<string, DateTime>();
        foreach (var zone in zones)
            foreach (var time in times)
                data.Add(zone.Id, time);
        // Only the zone's Id goes into a row, and the test rebuilds the zone from it.
        return data;
    }

    [Theory]
    [MemberData(nameof(WrittenTimes))]
    public void EveryTimeTheWriterProducesReadsBack(string zoneId, DateTime time)
    {
        using var folder = new SaveTestDataFolder();
        // The Id must be four letters followed by signed whole hours: "Test-05" cut at 4 gives
        // "-05", so -5. The summer zone's "+01/+02" would not parse and is therefore matched
        // first. The setting is static, so each row sets it before anything is written.
        JSONUtils.LocalTimeZone = zoneId == SummerTimeZone.Id ? SummerTimeZone
            : TimeZoneInfo.CreateCustomTimeZone(zoneId, TimeSpan.FromHours(int.Parse(zoneId[4..], CultureInfo.InvariantCulture)), zoneId, zoneId);
        var document = SaveStorage<FarmSave>.CreateNew();
        document.GameSave.LastSavedTime = time;
        // Save has to write LastSavedTime as given and Load has to return it untouched; if either
        // put the current time there, the comparison below would fail.
        new SaveStorage<FarmSave>().Save(document);

        var read = new SaveStorage<FarmSave>().Load();

        Assert.Equal(time, read.GameSave.LastSavedTime);
        Assert.Equal(time.Kind, read.GameSave.LastSavedTime.Kind);
        Assert.False(folder.Logged("Cannot read"));
    }

    /// <summary>
    /// The second row shows why clamping has to come after the conversion: 04:00 at +05:00 on the
    /// first day is 23:00 UTC of the day before, outside the calendar, yet 01:00 in this zone is
    /// valid. The last row has an offset without a colon: 12:00 at +0530 is 06:30 UTC, so 08:30.
    /// </summary>
    [Theory]
    // Written in another zone: the instant is kept, seen from this zone, and clamped at the ends of the calendar.
    [InlineData("\"0001-01-01T00:00:00+05:00\"", "0001-01-01T00:00:00")]
    [InlineData("\"0001-01-01T04:00:00+05:00\"", "0001-01-01T01:00:00")]
    [InlineData("\"9999-12-31T23:00:00-05:00\"", "9999-12-31T23:59:59.9999999")]
    [InlineData("\"2024-01-01T12:00:00.25+0530\"", "2024-01-01T08:30:00.25")]
    public void TimesWrittenInAnotherZoneAreConvertedWithinTheCalendar(string json, string expected)
    {
        using var folder = new SaveTestDataFolder();
        var read = JSONUtils.FromJson<AnimalSave>("{\"LastCollectTime\":" + json + "}")!;
        Assert.Equal(DateTime.Parse(expected, CultureInfo.InvariantCulture), read.LastCollectTime);
        Assert.Equal(DateTimeKind.Local, read.LastCollectTime.Kind);
    }

    /// <summary>
    /// Unlike a null or short member, a time that can't be read fails the whole text: a word, a
    /// number, an offset past the 14 hours that .NET allows, or one that isn't digits. FromJson
    /// catches the failure, returns null and logs a warning instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"LastCollectTime\":\"yesterday\"}")]
    [InlineData("{\"LastCollectTime\":12}")]
    [InlineData("{\"LastCollectTime\":\"2024-01-01T12:00:00+15:00\"}")]
    [InlineData("{\"LastCollectTime\":\"2024-01-01T12:00:00+ab\"}")]
    [InlineData("{\"Name\":")]
    [InlineData("")]
    public void UnreadableTextGivesNothingAndAWarning(string text)
    {
        using var folder = new SaveTestDataFolder();
        Assert.Null(JSONUtils.FromJson<AnimalSave>(text));
        Assert.Contains(folder.Lines, line => line.Level == SunnyParcels.Engine.Diagnostics.Log.Level.Warning && line.Text.StartsWith("Failed parsing json : "));
    }

    /// <summary>
    /// The exponent counts thousands: 1e21 is 1.0 with exponent 7, and -1234.5 is -1.2345 with
    /// exponent 1, the sign staying in the mantis. Values below 1 keep exponent 0, so 1e-7 is held
    /// by the mantis alone.
    /// </summary>
    [Theory]
    [InlineData(7.0, "{\"mantis\":7.0,\"exponent\":0}")]
    [InlineData(1e21, "{\"mantis\":1.0,\"exponent\":7}")]
    [InlineData(0.1, "{\"mantis\":0.1,\"exponent\":0}")]
    [InlineData(-1234.5, "{\"mantis\":-1.2345,\"exponent\":1}")]
    [InlineData(1e-7, "{\"mantis\":1.0E-07,\"exponent\":0}")]
    public void HugeNumberSavedForm(double value, string json)
    {
        Assert.Equal(json, JSONUtils.ToJson(new HugeNumber(value)));
        Assert.Equal(new HugeNumber(value), JSONUtils.FromJson<HugeNumber>(json));
    }

    [Fact]
    public void NonFiniteAmountsAreRefusedByTheWriter()
    {
        // JSON has no number for infinity. Here the exception reaches the caller, while FromJson
        // turns its failures into null and a warning.
        Assert.Throws<System.Text.Json.JsonException>(() => JSONUtils.ToJson(new HugeNumber(double.PositiveInfinity)));
    }

    /// <summary>
    /// The second argument decides whether a missing barn is created: false returns null and leaves
    /// the list alone, true adds one with unset worker upgrades and returns that same object on
    /// later calls.
    /// </summary>
    [Fact]
    public void BarnLookups()
    {
        var farm = new FarmSave();
        Assert.Null(farm.GetBarnSave("A", false));
        Assert.Empty(farm.Barns);

        BarnSave created = farm.GetBarnSave("A", true)!;
        Assert.Equal("A", created.ID);
        Assert.Equal([-1, -1, -1], created.WorkersUpgradesIndexes);
        Assert.Same(created, farm.GetBarnSave("A", true));
        Assert.Single(farm.Barns);

        var later = new BarnSave("A") { BarnUpgrade = 2 };
        farm.Barns.Add(later);
        // When two entries share an ID, the lookup returns the later one.
        Assert.Same(later, farm.GetBarnSave("A", false));
    }

    [Fact]
    public void WalletAndParcelLookups()
    {
        var farm = new FarmSave();
        var position = new ParcelPosition(2, -3);
        Assert.Null(farm.GetWalletForParcel(position, false));

        ParcelWallet first = farm.GetWalletForParcel(position, true)!;
        Assert.Equal(new HugeNumber(0), first.Wallet);
        // A wallet compares equal to a bare position with the same coordinates, whatever amount it
        // holds.
        Assert.Equal(position, first);
        var second = new ParcelWallet(new ParcelPosition(2, -3)) { Wallet = 5 };
        farm.ParcelWallets.Add(second);
        farm.ParcelWallets.Add(new ParcelWallet(new ParcelPosition(3, 2)));
        // As with barns, the later of two wallets for a parcel is found, and no third is created
        // although the flag is true.
        Assert.Same(second, farm.GetWalletForParcel(new ParcelPosition(2, -3), true));

        farm.RemoveWalletForParcel(new ParcelPosition(2, -3));
        // Removal takes out both wallets of the parcel, not just the one a lookup would return;
        // otherwise the older one would come back to life.
        Assert.Equal(new ParcelPosition(3, 2), Assert.Single(farm.ParcelWallets));

        farm.UnlockedParcels.Add(new ParcelPosition(0, 1));
        Assert.True(farm.IsParcelUnlocked(new ParcelPosition(0, 1)));
        // The coordinates are swapped, so a comparison that mixed up x and y would be caught.
        Assert.False(farm.IsParcelUnlocked(new ParcelPosition(1, 0)));
        Assert.Equal(1, farm.LandBalance);

        Assert.Equal(0, farm.GetGIPlacementTriggers("Tree"));
        farm.IncreaseGIPlacementTriggers("Tree");
        farm.IncreaseGIPlacementTriggers("Tree");
        Assert.Equal(2, farm.GetGIPlacementTriggers("Tree"));
        Assert.Equal(0, farm.LevelForAds);
    }

    [Theory]
    [InlineData(-10, 30f, true, 30.0)]
    [InlineData(29, 30f, true, 30.0)]
    [InlineData(31, 30f, false, 0.0)]
    public void BoostRecordReadsTheUtcClock(double minutesSinceStart, float duration, bool on, double remainingMinutes)
    {
        // Start times are counted back from the folder's clock, so the result doesn't hang on the
        // time of the run. Minus ten puts the start ten minutes ahead of the clock, which still
        // counts as on; 31 minutes into a boost of 30 it is off.
        using var folder = new SaveTestDataFolder();
        var boost = new SuperFarmerSave { SuperFarmerStartTime = folder.Clock.UtcNow.AddMinutes(-minutesSinceStart), SuperFarmerDuration = duration };
        Assert.Equal(on, boost.IsSuperFarmerModeOn);
        Assert.Equal(TimeSpan.FromMinutes(remainingMinutes), boost.RemainingSuperFarmerTime);
        Assert.False(new SuperFarmerSave().IsSuperFarmerModeOn);
    }
}
