/*
 * Boots the game on prepared save files and checks the messages shown, the session count and the
 * parcels left. Files must be in place before StartupHarness.Boot, which loads the save and counts
 * the new session. GoodSave supplies a sound document, and Messages reads the open pop-ups through
 * the UIController of the booted game. Write failures are simulated through
 * DataFolder.WriteStepHook, which is static and therefore cleared after each test.
 */
using System.Text.Json.Nodes;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The booted game tells the player in its message pop-up what went wrong with the save (once), and drops from the
/// save the parcels the farm does not have.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly StartupHarness _game = new();

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The hook goes first:
    /// left in place it could still throw on writes made while the harness shuts down, and on those
    /// of later tests.
    /// </summary>
    public void Dispose()
    {
        DataFolder.WriteStepHook = null;
        _game.Dispose();
    }

    /// <summary>
    /// Needs a booted game, since the controller and its pop-up root do not exist before. A missing
    /// description counts as empty text, so the pop-up still shows up in the list.
    /// </summary>
    private static List<string> Messages() =>
        UIController.Instance!.PopUpInfoRoot!.GetComponentsInChildren<PopUpInfo>().Select(p => p.Description ?? "").ToList();

    /// <summary>
    /// The messages are spelled out here, so a change to the player's text must be made in this
    /// place as well.
    /// </summary>
    private const string Restored = "Your save was damaged. Your farm was restored from its last good copy.";
    private const string NewFarm = "Your save could not be read: a new farm was started. The damaged file was kept.";
    private const string SaveFailed = "Your farm could not be saved. Is the disk full? The game keeps trying.";

    /// <summary>
    /// The parcel lists are emptied so that the start has none to drop, and these tests do not
    /// depend on which parcels the farm has.
    /// </summary>
    private string GoodSave(int sessions)
    {
        var document = SaveTestDocuments.Full();
        document.GameSave.SessionsPlayed = sessions;
        document.GameSave.UnlockedParcels.Clear();
        document.GameSave.ParcelWallets.Clear();
        return JSONUtils.ToJson(document);
    }

    /// <summary>
    /// The start itself counts as a session: a restored 42 becomes 43, and a new farm goes from 0
    /// to 1. The damaged texts cover an empty game record, a text cut off in the middle and a
    /// backup of the wrong shape.
    /// </summary>
    public static TheoryData<string, string?, string?, int> Starts => new()
    {
        // save.json, save.json.bak, the message, sessions played after the start
        { "good", null, null, 43 },
        { "{\"GameSave\":{}}", "good", Restored, 43 },
        { "{\"GameSave\":{\"Bal", "good", Restored, 43 },
        { "{\"GameSave\":{\"Bal", null, NewFarm, 1 },
        { "{\"GameSave\":{}}", "[]", NewFarm, 1 },
        { "missing", "{", NewFarm, 1 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_that_had_to_restore_or_replace_the_save_says_so_once(string save, string? backup, string? message, int sessions)
    {
        // "good" and "missing" are markers, not file contents: the first is replaced by a full
        // document, the second leaves the file out. A null backup likewise means no file.
        if (save != "missing") File.WriteAllText(_game.SavePath, save == "good" ? GoodSave(42) : save);
        if (backup != null) File.WriteAllText(_game.SavePath + ".bak", backup == "good" ? GoodSave(42) : backup);

        var controller = _game.Boot();

        Assert.Equal(sessions, controller.Save!.GameSave.SessionsPlayed);
        Assert.Equal(message == null ? [] : new List<string> { message }, Messages());
        // The second start finds the save left by the first, which is sound, so the message must
        // not return.
        _game.Quit();
        _game.Boot();
        Assert.Empty(Messages());
    }

    /// <summary>
    /// Told collects the key of each notice given, so it shows a repeat even where the pop-ups are
    /// not looked at again.
    /// </summary>
    [Fact]
    public void Failing_saves_are_told_once_until_a_save_works_again()
    {
        var controller = _game.Boot();
        bool diskFull = true;
        // Throwing at the "temp" step makes the write fail as on a full disk. The flag is
        // captured, so the test can free and fill the disk without replacing the hook.
        DataFolder.WriteStepHook = (step, _) =>
        {
            if (diskFull && step == "temp") throw new IOException("No space left on device");
        };

        controller.SaveGame();
        controller.SaveGame();
        Assert.Equal([SaveFailed], Messages());
        Assert.Equal([SaveNotices.SaveFailedKey], controller.SaveNotices.Told);

        // One successful save ends the first run of failures, so the next run is told again. Four
        // saves fail in total, two in each run, and give two notices.
        diskFull = false;
        controller.SaveGame();
        diskFull = true;
        controller.SaveGame();
        controller.SaveGame();
        Assert.Equal([SaveNotices.SaveFailedKey, SaveNotices.SaveFailedKey], controller.SaveNotices.Told);
        Assert.True(_game.Logged("JSON> The game could not be saved: No space left on device"));
    }

    /// <summary>
    /// Mixes 20000 made-up parcels with the real (3, 0), and a wallet at (999, 999) with one at (4,
    /// 0). The wallet at (4, 0) stays although that parcel is not unlocked: what counts is that the
    /// farm has it.
    /// </summary>
    [Fact]
    public void Parcels_the_farm_does_not_have_are_dropped_from_the_save_at_start()
    {
        var document = JsonNode.Parse(GoodSave(42))!;
        var parcels = new JsonArray();
        for (int i = 0; i < 20000; i++) parcels.Add(new JsonObject { ["x"] = 1000 + i, ["y"] = -1000 });
        parcels.Add(new JsonObject { ["x"] = 3, ["y"] = 0 });
        document["GameSave"]!["UnlockedParcels"] = parcels;
        document["GameSave"]!["ParcelWallets"] = new JsonArray(
            new JsonObject { ["Wallet"] = new JsonObject { ["mantis"] = 5.0, ["exponent"] = 0 }, ["x"] = 4, ["y"] = 0 },
            new JsonObject { ["Wallet"] = new JsonObject { ["mantis"] = 5.0, ["exponent"] = 0 }, ["x"] = 999, ["y"] = 999 });
        File.WriteAllText(_game.SavePath, document.ToJsonString());
        // Taken before the start, because the file is rewritten later and the size is needed for
        // comparison.
        long before = new FileInfo(_game.SavePath).Length;

        var controller = _game.Boot();

        Assert.Equal([new ParcelPosition(3, 0)], controller.Save!.GameSave.UnlockedParcels);
        Assert.Equal([new ParcelPosition(4, 0)], controller.Save.GameSave.ParcelWallets.Select(w => new ParcelPosition(w.x, w.y)));
        Assert.False(WorldHarness.Parcel(3, 0).IsLocked);
        Assert.True(_game.Logged("JSON> The save named parcels the farm does not have; dropped 20000 unlocked parcels and 1 wallets"));
        controller.SaveGame();
        // The loaded document being clean is not enough; the dropped entries made up nearly the
        // whole file, so the written save must shrink to under a twentieth.
        Assert.True(new FileInfo(_game.SavePath).Length < before / 20);
    }
}
