/*
 * Checks how much of a farm survives when its save holds damaged, odd or future values. The usual
 * path is that WithMember swaps one member in the JSON of a full document, the text goes into a
 * test data folder, and Storage.Load reads it. AssertEarningsKept then checks the untouched
 * progress, while MemberJson shows what became of the swapped member. A test opens its
 * SaveTestDataFolder first, because the shared Storage works on the folder in use and the folder
 * also supplies the log and the clock. Log lines and file names reveal which way the loader went,
 * since a backup and a recovered save can give similar farms.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Damaged members of a save with progress in it (a wrong type, null, a number out of range, a time still to come):
/// the farm loads with everything else the player earned, the member takes its default (or the present), a line
/// says what happened, and the damaged file is kept aside.
/// </summary>
public class SaveHostileTests
{
    /// <summary>
    /// Shared by the tests without tying them together: it looks up the data folder at the time of
    /// each call, so it follows whichever folder the running test has opened.
    /// </summary>
    private static readonly SaveStorage<FarmSave> Storage = new();
    /// <summary>
    /// The default encoder would write the plus sign of "10:00:00+02:00" as an escape sequence, and
    /// the expected texts with a time offset would no longer match.
    /// </summary>
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // member path in the document, hostile JSON value, the member as read afterwards (as JSON text)
    public static TheoryData<string, string, string> UnreadableMembers => new()
    {
        { "GameSave.FishermanUnlock", "null", "false" },
        { "GameSave.FishermanUnlock", "\"yes\"", "false" },
        { "GameSave.FishermanUnlock", "1", "false" },
        { "GameSave.TutoFinished", "\"true\"", "false" },
        { "GameSave.HapticsActive", "null", "true" },
        { "GameSave.SeePets", "0", "true" },
        // nested past the reader's depth
        { "GameSave.SeePets", new string('[', 500) + new string(']', 500), "true" },
        { "GameSave.LastTutoStep", "1e30", "-1" },
        { "GameSave.LastTutoStep", "\"x\"", "-1" },
        { "GameSave.SessionsPlayed", "\"many\"", "0" },
        { "GameSave.LastFishingDT", "null", "\"0001-01-01T00:00:00\"" },
        { "GameSave.LastFishingDT", "5", "\"0001-01-01T00:00:00\"" },
        { "GameSave.LastFishingDT", "\"garbage\"", "\"0001-01-01T00:00:00\"" },
        { "GameSave.Pet1", "5", "\"n/a\"" },
        { "GameSave.FlyingPet", "[\"Parrot\"]", "\"n/a\"" },
        // past float's range: read as infinity, the save could never be written again
        { "GameSave.PlayTime", "1e39", "0.0" },
        { "GameSave.SuperFarmerSave", "\"x\"", "{\"SuperFarmerStartTime\":\"0001-01-01T00:00:00\",\"SuperFarmerDuration\":0.0}" },
        { "GameSave.SuperFarmerSave.SuperFarmerDuration", "1e39", "0.0" },
        { "GameSave.SuperFarmerSave.SuperFarmerDuration", "true", "0.0" },
        // one bad counter goes, the others stay
        { "GameSave.GIPlacementTriggered", "{\"Tree\":null,\"Rain\":2}", "{\"Rain\":2}" },
        // a bad record in a list goes, the list stays
        { "GameSave.Trees", "[7,{\"Name\":\"AppleTree (2)\",\"LastCheckinTime\":\"2024-05-01T10:00:00+02:00\",\"LastCheckinRatio\":0.25}]",
            "[{\"Name\":\"AppleTree (2)\",\"LastCheckinTime\":\"2024-05-01T10:00:00+02:00\",\"LastCheckinRatio\":0.25}]" },
        { "GameSave.Animals", "[{\"Name\":\"Cow\",\"LastCollectTime\":false}]", "[{\"Name\":\"Cow\",\"LastCollectTime\":\"0001-01-01T00:00:00\"}]" },
        { "InstallTime", "\"2024-13-45T99:00:00Z\"", null! },
        { "SoundActive", "\"off\"", "true" },
    };

    /// <summary>
    /// Load gets false for both sound defaults, yet the SoundActive row expects true: a damaged
    /// member of an existing document takes the document's own default, not the argument meant for
    /// a new one.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableMembers))]
    public void A_member_that_does_not_read_takes_its_default_and_the_rest_of_the_farm_stays(string member, string hostile, string? expected)
    {
        using var folder = new SaveTestDataFolder();
        string text = WithMember(member, hostile);
        File.WriteAllText(folder.File("save.json"), text);

        var document = Storage.Load(false, false);

        // The member is passed along so that its own check is skipped: a damaged FishermanUnlock
        // comes back false where the full document has true.
        AssertEarningsKept(document, member);
        // A null expectation, as in the InstallTime row, means there is no fixed text to compare;
        // that the document loads and the rest is kept is still checked.
        if (expected != null) Assert.Equal(expected, MemberJson(document, member));
        Assert.True(folder.Logged("JSON> Cannot read save.json"));
        // The second argument prints the whole log when the line is missing, which shows the route
        // the loader took instead.
        Assert.True(folder.Logged("JSON> Recovered save.json without its unreadable members"), string.Join("\n", folder.Lines));
        // The name ends in a time stamp, so it is found by its prefix. Single also fails if the
        // damaged file was set aside twice.
        string aside = Assert.Single(folder.Files(), name => name.StartsWith("save.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(folder.File(aside)));
        // What was recovered is the save file now, and it reads without help; it can be written again.
        Assert.Equal(JSONUtils.ToJson(document), File.ReadAllText(folder.File("save.json")));
        Storage.Save(document);
        // Comparing the whole text after a round trip catches a change in members other than the
        // damaged one too.
        Assert.Equal(JSONUtils.ToJson(document), JSONUtils.ToJson(Storage.Load()));
    }

    /// <summary>
    /// The session count tells the files apart: the backup says 41, the full document behind the
    /// damaged save says 42. Recovering save.json would have kept 42 and lost the balance, so an
    /// intact older file wins over a newer one with a hole in it.
    /// </summary>
    [Fact]
    public void An_intact_backup_is_preferred_to_recovering_the_damaged_save()
    {
        using var folder = new SaveTestDataFolder();
        var older = SaveTestDocuments.Full();
        older.GameSave.SessionsPlayed = 41;
        File.WriteAllText(folder.File("save.json.bak"), JSONUtils.ToJson(older));
        File.WriteAllText(folder.File("save.json"), WithMember("GameSave.Balance", "\"lots\""));

        var document = Storage.Load();

        Assert.Equal(41, document.GameSave.SessionsPlayed);
        Assert.Equal(new HugeNumber { mantis = 123.456, exponent = 4 }, document.GameSave.Balance);
        Assert.True(folder.Logged("JSON> Using the backup"));
    }

    /// <summary>
    /// Each file is damaged in a different member, so the result names its source. Recovering
    /// save.json gives 42 sessions; recovering the backup would have given 0, the default for its
    /// unreadable count. Here save.json counts as the newer, as the backup holds what a save
    /// replaced.
    /// </summary>
    [Fact]
    public void With_both_files_damaged_the_newer_is_recovered_first()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json.bak"), WithMember("GameSave.SessionsPlayed", "\"old\""));
        File.WriteAllText(folder.File("save.json"), WithMember("GameSave.SeePets", "\"new\""));

        var document = Storage.Load();

        Assert.Equal(42, document.GameSave.SessionsPlayed);
        Assert.True(document.GameSave.SeePets);
        // SeePets being true does not prove a repair by itself, since true is also its default;
        // this line does.
        Assert.True(folder.Logged("JSON> save.json: GameSave.SeePets does not read"));
    }

    /// <summary>
    /// The recovered document must be written as save.json, so that the next start has a sound save
    /// and does not depend on the damaged backup.
    /// </summary>
    [Fact]
    public void A_damaged_backup_without_its_save_file_is_recovered_too()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json.bak"), WithMember("GameSave.HapticsActive", "\"no\""));

        var document = Storage.Load();

        AssertEarningsKept(document, "");
        Assert.True(document.GameSave.HapticsActive);
        Assert.True(folder.Logged("JSON> Recovered save.json.bak without its unreadable members"));
        Assert.Equal(JSONUtils.ToJson(document), File.ReadAllText(folder.File("save.json")));
    }

    /// <summary>
    /// Recovery has nothing to work with in either case. The first text parses, but its game record
    /// is a number; in the second, NaN is not valid JSON, so the text cannot be parsed at all.
    /// </summary>
    [Theory]
    [InlineData("{\"GameSave\":5}")]
    [InlineData("{\"GameSave\":{\"SeePets\":NaN}}")]
    public void A_file_that_leaves_no_game_record_still_gives_a_new_farm(string text)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), text);

        var document = Storage.Load(false, false);

        // 7 is the balance of a new farm, as opposed to the 123.456 of the full document.
        Assert.Equal(new HugeNumber(7), document.GameSave.Balance);
        Assert.True(folder.Logged("JSON> Starting a new save"));
        // Single proves two things at once: the damaged text is still there, and loading has not
        // yet written the new farm to disk.
        Assert.Equal(text, File.ReadAllText(folder.File(Assert.Single(folder.Files()))));
    }

    // Far-future times: fishing would stay shut and the boost on until then.
    [Theory]
    [InlineData("GameSave.LastFishingDT", "\"9999-12-31T23:59:59\"")]
    [InlineData("GameSave.LastFishingDT", "\"2024-05-06T10:00:00+02:00\"")]
    [InlineData("GameSave.SuperFarmerSave.SuperFarmerStartTime", "\"9999-12-31T00:00:00Z\"")]
    public void A_time_still_to_come_reads_as_the_present(string member, string hostile)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), WithMember(member, hostile));

        var document = Storage.Load();

        AssertEarningsKept(document, member);
        var farm = document.GameSave;
        // Fishing is kept in local time and the boost in UTC, so each is compared with its own
        // property of the clock. Mixing them would shift the time by the zone's offset.
        if (member.EndsWith("LastFishingDT", StringComparison.Ordinal))
            Assert.Equal(folder.Clock.Now, farm.LastFishingDT);
        else
        {
            Assert.Equal(folder.Clock.UtcNow, farm.SuperFarmerSave.SuperFarmerStartTime);
            Assert.True(farm.SuperFarmerSave.IsSuperFarmerModeOn);
            // With its start set to the present, the boost runs its normal length from now. The
            // full document's boost is shorter than 31 minutes, so advancing the clock that far
            // must end it.
            folder.Clock.Advance(TimeSpan.FromMinutes(31));
            Assert.False(farm.SuperFarmerSave.IsSuperFarmerModeOn);
        }
        Assert.True(folder.Logged("JSON> The save had times still to come, now set to the present"));
    }

    /// <summary>
    /// 1e38 fits a float, whose limit is about 3.4e38, but lies far beyond the roughly 9.2e18 ticks
    /// of a TimeSpan, and a plain conversion would throw. The remaining time therefore has to be
    /// capped, and ten years is just a lower bound for the cap. The folder is opened for its clock.
    /// </summary>
    [Fact]
    public void A_boost_longer_than_any_time_span_shows_without_failing()
    {
        using var folder = new SaveTestDataFolder();
        var boost = new SuperFarmerSave { SuperFarmerStartTime = folder.Clock.UtcNow, SuperFarmerDuration = 1e38f };

        Assert.True(boost.IsSuperFarmerModeOn);
        Assert.True(boost.RemainingSuperFarmerTime > TimeSpan.FromDays(3650));
    }

    // Values that read but mean nothing the game knows keep the farm and are mended where they are used.
    [Theory]
    [InlineData("GameSave.Pet1", "\"Dragon\"")]
    [InlineData("GameSave.LastTutoStep", "2147483647")]
    [InlineData("GameSave.SessionsPlayed", "-3")]
    [InlineData("GameSave.GIPlacementTriggered", "{\"Tree\":-5,\"Rain\":2147483647}")]
    [InlineData("GameSave.SuperFarmerSave.SuperFarmerDuration", "-5.0")]
    public void Readable_odd_values_load_as_they_are(string member, string hostile)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), WithMember(member, hostile));

        var document = Storage.Load();

        AssertEarningsKept(document, member);
        // The row's value is parsed and printed again so both sides have the same layout. Numbers
        // are still compared as text, which is why the duration is written -5.0 and not -5.
        Assert.Equal(JsonNode.Parse(hostile)!.ToJsonString(Relaxed), MemberJson(document, member));
        // No file set aside means the document was read normally, without going through recovery.
        Assert.DoesNotContain(folder.Files(), name => name.Contains("unreadable", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the full document's JSON with one member replaced. For
    /// "GameSave.SuperFarmerSave.SuperFarmerDuration" the loop walks down to SuperFarmerSave and
    /// the last name is set there; "InstallTime" has no parents, so the root itself is changed. The
    /// parents must exist in the full document, and the hostile text must be valid JSON.
    /// </summary>
    private static string WithMember(string member, string hostile)
    {
        var root = JsonNode.Parse(JSONUtils.ToJson(SaveTestDocuments.Full()))!;
        string[] names = member.Split('.');
        JsonNode owner = root;
        foreach (string name in names[..^1]) owner = owner[name]!;
        // The row with 500 nested arrays exceeds the parser's default depth of 64, so the limit is
        // raised here and for writing below. The text "null" parses to a null node, and assigning
        // that writes a JSON null instead of removing the member.
        owner[names[^1]] = JsonNode.Parse(hostile, documentOptions: new JsonDocumentOptions { MaxDepth = 900 });
        return root.ToJsonString(new JsonSerializerOptions { MaxDepth = 900 });
    }

    /// <summary>
    /// Reads the member from the serialised document, so the result is the text a save would hold.
    /// Gives null when a name on the path is missing or the value is JSON null.
    /// </summary>
    private static string? MemberJson(GenericGameSave<FarmSave> document, string member)
    {
        JsonNode? node = JsonNode.Parse(JSONUtils.ToJson(document));
        foreach (string name in member.Split('.')) node = node?[name];
        return node?.ToJsonString(Relaxed);
    }

    /// <summary>
    /// Compares the farm with the values SaveTestDocuments.Full puts in. Members that a caller
    /// damages are exempted by the end of their path: "GameSave.SessionsPlayed" may come back as 0
    /// or -3, so 42 is not demanded then. A new row that damages another member checked here needs
    /// an exemption of its own.
    /// </summary>
    private static void AssertEarningsKept(GenericGameSave<FarmSave> document, string attacked)
    {
        var farm = document.GameSave;
        Assert.Equal(new HugeNumber { mantis = 123.456, exponent = 4 }, farm.Balance);
        if (!attacked.EndsWith(".UnlockedParcels", StringComparison.Ordinal))
            Assert.Equal([new ParcelPosition(0, 0), new ParcelPosition(-1, 2)], farm.UnlockedParcels);
        Assert.Equal([5, 0, 17], Assert.Single(farm.Barns).Crops);
        Assert.Equal(2.5, Assert.Single(farm.ParcelWallets).Wallet.mantis);
        Assert.Equal(12, farm.Crops[0].Amount);
        if (!attacked.EndsWith(".SessionsPlayed", StringComparison.Ordinal)) Assert.Equal(42, farm.SessionsPlayed);
        if (!attacked.EndsWith(".FishermanUnlock", StringComparison.Ordinal)) Assert.True(farm.FishermanUnlock);
        Assert.Equal(2, farm.BridgesUnlocked);
    }
}
