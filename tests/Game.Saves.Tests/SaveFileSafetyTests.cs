/*
 * Checks that SaveStorage keeps a player's farm when the files in the save folder are damaged,
 * incomplete, blocked or replaced. Each test lays out save.json and its neighbours by hand, runs
 * Load or Save, then looks at the returned farm, the files left behind and, where it matters,
 * LastRecovery and the log. Save turns the present save.json into save.json.bak before the new one
 * takes its place, but only if it reads as a whole save; a refused file is kept under an
 * "unreadable" name. The session counter tells the farms apart: 42 in the full document, 41 in the
 * older one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// What keeps the player's farm through files that are not what the game wrote: a record without its members, a
/// member given twice, a folder in the way, a write killed half-way, values no play can make, and a save file
/// replaced behind the game's back. The backup is only ever a save that reads.
/// </summary>
public class SaveFileSafetyTests
{
    private static string FullText() => JSONUtils.ToJson(SaveTestDocuments.Full());

    /// <summary>
    /// The full farm with one session fewer, so a loaded counter of 41 proves that the farm came
    /// from this text and not from FullText.
    /// </summary>
    private static string Older()
    {
        var older = SaveTestDocuments.Full();
        older.GameSave.SessionsPlayed = 41;
        return JSONUtils.ToJson(older);
    }

    /// <summary>
    /// Starts from the full text and takes the named members out of GameSave, so the result is
    /// still valid JSON and lacks nothing else.
    /// </summary>
    private static string Without(params string[] members)
    {
        var root = JsonNode.Parse(FullText())!;
        foreach (string member in members) root["GameSave"]!.AsObject().Remove(member);
        return root.ToJsonString();
    }

    public static TheoryData<string, string> IncompleteRecords => new()
    {
        { "empty record", "{\"GameSave\":{}}" },
        { "record of one counter", "{\"GameSave\":{\"SessionsPlayed\":5}}" },
        { "no balance", Without("Balance") },
        { "no parcels", Without("UnlockedParcels", "ParcelWallets") },
        { "no save time", Without("LastSavedTime") },
    };

    /// <summary>
    /// The text parses as JSON, so only the check for missing members can refuse it. Load then
    /// moves the file aside with its content unchanged and plays the backup. The kind only labels a
    /// failed check.
    /// </summary>
    [Theory]
    [MemberData(nameof(IncompleteRecords))]
    public void A_record_without_the_members_every_save_writes_is_kept_aside_and_the_backup_played_and_kept(string kind, string text)
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        File.WriteAllText(folder.File("save.json"), text);
        File.WriteAllText(folder.File("save.json.bak"), Older());

        var document = storage.Load();

        Assert.Equal(41, document.GameSave.SessionsPlayed);
        Assert.Equal(SaveRecovery.FromBackup, storage.LastRecovery);
        Assert.True(folder.Logged("JSON> save.json is no whole save: it lacks GameSave."), kind);
        string aside = Assert.Single(folder.Files(), name => name.StartsWith("save.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(text, File.ReadAllText(folder.File(aside)));
        // Two saves later the backup is still a farm of the player's.
        storage.Save(document);
        // Two saves are needed because each one makes the present save.json the backup: after the
        // second, the backup is a file written from the recovered farm and no longer the one laid
        // out above.
        storage.Save(document);
        Assert.Equal(41, JSONUtils.FromJson<GenericGameSave<FarmSave>>(File.ReadAllText(folder.File("save.json.bak")))!.GameSave.SessionsPlayed);
    }

    [Fact]
    public void An_incomplete_record_with_no_backup_gives_a_new_farm_and_says_so()
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        File.WriteAllText(folder.File("save.json"), "{\"GameSave\":{}}");

        Assert.Equal(0, storage.Load().GameSave.SessionsPlayed);
        Assert.Equal(SaveRecovery.NewFarm, storage.LastRecovery);

        // A good file next time reads as it is.
        File.WriteAllText(folder.File("save.json"), FullText());
        // The same storage object loads again, which shows that LastRecovery describes the latest
        // Load and doesn't keep the earlier NewFarm.
        storage.Load();
        Assert.Equal(SaveRecovery.None, storage.LastRecovery);
    }

    [Fact]
    public void A_damaged_save_with_a_member_twice_is_recovered_with_the_last_value_and_the_rest_of_the_farm()
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        // "Balance" twice (the last wins, as the reader has it) and a member that does not read.
        string text = FullText().Replace("\"SessionsPlayed\":42", "\"SessionsPlayed\":\"many\",\"PlayTime\":1.0", StringComparison.Ordinal)
            .Replace("{\"GameSave\":{", "{\"GameSave\":{\"Balance\":{\"mantis\":1.0,\"exponent\":0},", StringComparison.Ordinal);
        // The text now has an unreadable SessionsPlayed, a PlayTime of 1.0 ahead of the real
        // 3600.5, and a Balance of 1.0 ahead of the real one. With no backup beside it, the farm
        // can only come from this file.
        File.WriteAllText(folder.File("save.json"), text);

        var document = storage.Load();

        Assert.Equal(new HugeNumber { mantis = 123.456, exponent = 4 }, document.GameSave.Balance);
        // Only the unreadable counter falls back to its default; the members around it keep their
        // stored values.
        Assert.Equal(0, document.GameSave.SessionsPlayed);
        Assert.Equal(3600.5f, document.GameSave.PlayTime);
        Assert.Equal(SaveRecovery.Salvaged, storage.LastRecovery);
        Assert.True(folder.Logged("JSON> Recovered save.json without its unreadable members"), string.Join("\n", folder.Lines));
    }

    [Theory]
    [InlineData("save.json")]
    [InlineData("save.json.bak")]
    [InlineData("save.json.tmp")]
    [InlineData("save.json.bak.tmp")]
    public void A_folder_in_the_way_of_a_save_file_is_moved_aside_and_the_save_goes_through(string name)
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        File.WriteAllText(folder.File("save.json"), Older());
        // A folder can't be created where a file of that name exists, so in this row the file has
        // to go first. The other three names are still free.
        if (name == "save.json") File.Delete(folder.File("save.json"));
        Directory.CreateDirectory(folder.File(name));
        File.WriteAllText(Path.Combine(folder.File(name), "inside.txt"), "kept");
        var document = SaveTestDocuments.Full();

        storage.Save(document);
        // In the save.json row the first save finds no earlier file to back up, so the backup
        // checked below appears only with the second. The second save also shows that the way
        // stays clear.
        storage.Save(document);

        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
        Assert.True(File.Exists(folder.File("save.json.bak")));
        Assert.False(Directory.Exists(folder.File(name)));
        // Exactly one folder is left after both saves: the blocking one, renamed with its content
        // and not deleted.
        string moved = Assert.Single(Directory.GetDirectories(folder.Path));
        Assert.StartsWith(name + ".blocked-", Path.GetFileName(moved), StringComparison.Ordinal);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "inside.txt")));
        Assert.True(folder.Logged("was a folder in the way of a file; moved to"));
    }

    [Fact]
    public void The_temporary_files_a_killed_write_left_are_removed_at_load()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), FullText());
        // The first 40 characters stand for a write that stopped part-way, and the empty backup
        // file below for one that stopped before any content.
        File.WriteAllText(folder.File("save.json.tmp"), FullText()[..40]);
        File.WriteAllText(folder.File("save.json.bak.tmp"), "");

        Assert.Equal(42, new SaveStorage<FarmSave>().Load().GameSave.SessionsPlayed);

        // The list must match exactly, so Load has to remove both temporary files and may not
        // create a backup of its own.
        Assert.Equal(["save.json"], folder.Files());
    }

    /// <summary>
    /// The three contents fail in different ways: a record without its members, valid JSON of
    /// another shape, and no JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"GameSave\":{}}")]
    [InlineData("[{\"Name\":\"Barn\",\"ColorIndex\":0,\"Color\":\"#FF0000FF\"}]")]
    [InlineData("")]
    public void A_save_file_replaced_behind_the_games_back_never_becomes_the_backup(string foreign)
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        File.WriteAllText(folder.File("save.json"), Older());
        var document = storage.Load();
        storage.Save(document);
        // A normal round comes first, so that there is a good backup to lose when the file is
        // replaced.
        Assert.Equal(Older(), File.ReadAllText(folder.File("save.json.bak")));

        File.WriteAllText(folder.File("save.json"), foreign);
        document.GameSave.SessionsPlayed = 43;
        // Save can't rely on having written save.json itself: it has to examine the file on disk,
        // set the foreign one aside and leave the backup as it was, while the new farm is still
        // written.
        storage.Save(document);

        Assert.Equal(Older(), File.ReadAllText(folder.File("save.json.bak")));
        Assert.Equal(43, storage.Load().GameSave.SessionsPlayed);
        string aside = Assert.Single(folder.Files(), name => name.StartsWith("save.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(foreign, File.ReadAllText(folder.File(aside)));

        // A good save written by another hand is still a save: it becomes the backup as usual.
        File.WriteAllText(folder.File("save.json"), FullText());
        storage.Save(document);
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json.bak")));
    }

    // member path, stored JSON, the member as read afterwards (JSON)
    public static TheoryData<string, string, string> ImpossibleValues => new()
    {
        { "GameSave.Balance", "{\"mantis\":-5.0,\"exponent\":3}", "{\"mantis\":0.0,\"exponent\":0}" },
        { "GameSave.Crops", "[{\"Name\":\"Corn\",\"Amount\":-12},{\"Name\":\"Wheat\",\"Amount\":3},{\"Name\":null,\"Amount\":4}]", "[{\"Name\":\"Wheat\",\"Amount\":3}]" },
        { "GameSave.UnlockedParcels", "[{\"x\":0,\"y\":0},{\"x\":0,\"y\":0},{\"x\":-1,\"y\":2}]", "[{\"x\":0,\"y\":0},{\"x\":-1,\"y\":2}]" },
        { "GameSave.ParcelWallets", "[{\"Wallet\":{\"mantis\":1.0,\"exponent\":0},\"x\":3,\"y\":-4},{\"Wallet\":{\"mantis\":2.0,\"exponent\":0},\"x\":3,\"y\":-4},{\"Wallet\":{\"mantis\":-9.0,\"exponent\":0},\"x\":1,\"y\":1}]",
            "[{\"Wallet\":{\"mantis\":2.0,\"exponent\":0},\"x\":3,\"y\":-4}]" },
        { "GameSave.Barns", "[{\"ID\":\"Barn1\",\"WorkersUpgradesIndexes\":[-7,0,2],\"Crops\":[-1,4,0],\"BarnUpgrade\":-3}]",
            "[{\"ID\":\"Barn1\",\"WorkersUpgradesIndexes\":[-1,0,2],\"Crops\":[0,4,0],\"BarnUpgrade\":0}]" },
    };

    /// <summary>
    /// Negative amounts of money become zero, crops with a negative amount or no name are dropped,
    /// and a parcel listed twice is kept once. Of two wallets for one parcel the later stays, here
    /// 2.0, and a negative wallet goes. In a barn -7 becomes -1, the lowest worker level, while
    /// crops and the barn's own level stop at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleValues))]
    public void Values_no_play_can_make_are_set_right_at_load_with_a_warning(string member, string stored, string expected)
    {
        using var folder = new SaveTestDataFolder();
        var root = JsonNode.Parse(FullText())!;
        // The range cuts the "GameSave." prefix off the path, leaving the member's own name. The
        // rest of the document stays valid, so any repair comes from this one value.
        root["GameSave"]![member["GameSave.".Length..]] = JsonNode.Parse(stored);
        File.WriteAllText(folder.File("save.json"), root.ToJsonString());

        var document = new SaveStorage<FarmSave>().Load();

        Assert.Equal(expected, JsonNode.Parse(JSONUtils.ToJson(document))!["GameSave"]![member["GameSave.".Length..]]!.ToJsonString());
        Assert.Equal(42, document.GameSave.SessionsPlayed);
        Assert.True(folder.Logged("JSON> The save held impossible values, set right"));
        // Impossible values are corrected in place: the file still counts as a readable save, so
        // it is not moved aside and no backup is needed.
        Assert.DoesNotContain(folder.Files(), name => name.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Barn_levels_past_the_games_last_level_are_set_to_it()
    {
        using var folder = new SaveTestDataFolder();
        var farm = SaveTestDocuments.Full().GameSave;
        farm.Barns[0].WorkersUpgradesIndexes = [19, 20, 5000];
        farm.Barns[0].BarnUpgrade = 250;

        // Levels are counted from zero, so the highest is one less than the count: with 20 worker
        // levels 19 stays, while 20 and 5000 become 19, and with 100 barn levels 250 becomes 99.
        // The limits come from the caller, so this is a step apart from reading the file.
        farm.KeepLevelsWithin(workerLevels: 20, barnLevels: 100);

        Assert.Equal([19, 19, 19], farm.Barns[0].WorkersUpgradesIndexes);
        Assert.Equal(99, farm.Barns[0].BarnUpgrade);
        Assert.True(folder.Logged("JSON> Barn Barn1: levels past the last one"));
    }
}
