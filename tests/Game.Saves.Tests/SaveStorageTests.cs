/*
 * Pins down how a save document is written, replaced, found again and converted. The tests show
 * the order in which Load looks: save.json, its backup, the legacy save2.json, then a new
 * document; an unreadable save or backup is renamed with a time stamp, while a legacy file stays
 * where it is. Writing passes through a temporary file and a backup copy before the save is
 * replaced, and DataFolder.WriteStepHook lets a test stop it in between. Each test that touches
 * files opens a SaveTestDataFolder first, whose file list and log serve as evidence. The full
 * document with its 42 sessions is the common yardstick, so another count tells which file was
 * read.
 */
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class SaveStorageTests
{
    private static readonly SaveStorage<FarmSave> Storage = new();

    private static string FullText() => SaveTestDocuments.GoldenText();

    /// <summary>
    /// The two defaults differ so that a mix-up of the sound and music arguments would show.
    /// Loading alone leaves the folder empty; the first file comes with the first save.
    /// </summary>
    [Fact]
    public void FirstStartGivesANewDocumentAndWritesNothing()
    {
        using var folder = new SaveTestDataFolder();

        var document = Storage.Load(soundActiveByDefault: false, musicActiveByDefault: true);

        Assert.Equal(new HugeNumber(7), document.GameSave.Balance);
        Assert.Equal("NotSet", document.ABTestPanel);
        Assert.False(document.SoundActive);
        Assert.True(document.MusicActive);
        Assert.Empty(folder.Files());
        Assert.True(folder.Logged("JSON> Loading " + folder.File("save.json")));
        Assert.True(folder.Logged("JSON> File not found " + folder.File("save.json")));
    }

    /// <summary>
    /// The first save has nothing to replace and so makes no backup. The second moves the text with
    /// 42 sessions to the backup and puts 43 in save.json.
    /// </summary>
    [Fact]
    public void SavesAreReadBackAndTheReplacedFileIsKept()
    {
        using var folder = new SaveTestDataFolder();
        var document = SaveTestDocuments.Full();

        Storage.Save(document);
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
        Assert.Equal(["save.json"], folder.Files());

        document.GameSave.SessionsPlayed = 43;
        Storage.Save(document);

        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json.bak")));
        Assert.Equal(43, Storage.Load().GameSave.SessionsPlayed);
        Assert.Equal(["save.json", "save.json.bak"], folder.Files());
    }

    /// <summary>
    /// The storage is made before either folder exists, so it cannot have fixed its paths at
    /// construction. Two saves fill the first folder with save and backup; the first save in the
    /// second folder must again make no backup, which shows that nothing is remembered about the
    /// earlier folder's files.
    /// </summary>
    [Fact]
    public void OneStorageWritesIntoTheDataFolderInUseAtEachSave()
    {
        var storage = new SaveStorage<FarmSave>();
        var document = SaveTestDocuments.Full();
        using (var first = new SaveTestDataFolder())
        {
            storage.Save(document);
            storage.Save(document);
            Assert.Equal(first.File("save.json"), storage.FilePath);
            Assert.Equal(["save.json", "save.json.bak"], first.Files());
        }
        using var second = new SaveTestDataFolder();
        storage.Save(document);
        Assert.Equal(second.File("save.json"), storage.FilePath);
        Assert.Equal(second.File("save.json.bak"), storage.BackupPath);
        Assert.Equal(["save.json"], second.Files());
        storage.Save(document);
        Assert.Equal(["save.json", "save.json.bak"], second.Files());
    }

    /// <summary>
    /// Saving must allocate no more than opening one file does. The limit is measured in the same
    /// run instead of being a fixed number, as it depends on the runtime.
    /// </summary>
    [Fact]
    public void ASaveOnceWarmMakesNothingButItsFilesHandleAndWritesTheSerialisersText()
    {
        using var folder = new SaveTestDataFolder();
        var storage = new SaveStorage<FarmSave>();
        var document = SaveTestDocuments.Full();
        string other = folder.File("other.json");
        // Warms up both measured paths. The first round creates the writer and its buffer, and the
        // backup is made from the second save on, so measuring earlier would count one-time costs.
        for (int i = 0; i < 3; i++)
        {
            storage.Save(document);
            OpenFile();
        }

        // What a save cannot do without: the system's handle of the new file.
        long floor = Allocated(OpenFile);
        // The delegate is created before Allocated takes its first reading, so its own allocation
        // is not charged to the save.
        long save = Allocated(() => storage.Save(document));

        Assert.True(save <= floor, $"a save allocated {save} B; opening a file takes {floor} B");
        // Guards against a save that is cheap because it writes too little. The document did not
        // change between saves, so the backup holds the same text.
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json.bak")));

        // Create replaces the file on each call, and disposing the handle at once lets the next
        // call open it again despite FileShare.None.
        void OpenFile()
        {
            using var file = File.OpenHandle(other, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }

    public static TheoryData<string> Documents() => ["full", "new", "empty and missing parts", "missing items"];

    /// <summary>
    /// The save writer has to give the same bytes as the standard serialiser with the same options.
    /// The cases aim at places where the two could part: null and empty lists, null records, and
    /// null items inside lists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void ASavedFileHoldsTheSerialisersTextOfTheDocument(string which)
    {
        using var folder = new SaveTestDataFolder();
        var document = which == "new" ? SaveStorage<FarmSave>.CreateNew() : SaveTestDocuments.Full();
        var save = document.GameSave;
        // "full" and "new" match no case and go on unchanged.
        switch (which)
        {
            case "empty and missing parts":
                save.Crops = [];
                save.Trees = null!;
                save.SuperFarmerSave = null!;
                save.GIPlacementTriggered = null!;
                save.Barns[0].Crops = null!;
                save.Barns.Add(new BarnSave { WorkersUpgradesIndexes = [] });
                break;
            case "missing items":
                // Position 1 puts the null behind the first crop, so the separators around a null
                // item are tested as well. The full document must have at least one crop for this.
                save.Crops.Insert(1, null!);
                save.Barns.Add(null!);
                save.ParcelWallets.Add(new ParcelWallet());
                break;
        }

        // Twice: the second write goes through the writer and buffer the first one left.
        for (int i = 0; i < 2; i++)
        {
            JSONUtils.SaveJson(document, "save.json");
            // Bytes are compared instead of text, so a difference in encoding or a byte order mark
            // would also fail.
            Assert.Equal(
                System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(document, document.GetType(), JSONUtils.Options),
                File.ReadAllBytes(folder.File("save.json")));
        }
    }

    /// <summary>
    /// Average bytes allocated by one call, over ten calls. The counter belongs to the current
    /// thread: tests running in parallel do not disturb it, but work the action hands to another
    /// thread is not counted. The division drops the remainder, so 1605 bytes in total give 160.
    /// </summary>
    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
    }

    /// <summary>
    /// A legacy file holds the bare game record with no document around it. The members outside the
    /// record therefore take the document's defaults, and SoundActive is true even though false is
    /// passed to Load.
    /// </summary>
    [Fact]
    public void LegacyRecordIsConvertedOnceAndLeftInPlace()
    {
        using var folder = new SaveTestDataFolder();
        string legacy = JSONUtils.ToJson(SaveTestDocuments.Full().GameSave);
        File.WriteAllText(folder.File("save2.json"), legacy);

        var converted = Storage.Load(false, false);

        Assert.Equal(42, converted.GameSave.SessionsPlayed);
        Assert.Equal("NotSet", converted.ABTestPanel);
        Assert.True(converted.SoundActive);
        Assert.Equal(legacy, File.ReadAllText(folder.File("save2.json")));
        Assert.Equal(JSONUtils.ToJson(converted), File.ReadAllText(folder.File("save.json")));

        // Once save.json exists the legacy file is never read again.
        File.WriteAllText(folder.File("save2.json"), "{\"SessionsPlayed\":1}");
        // The legacy file now says 1, so 42 can only come from the converted save.json.
        Assert.Equal(42, Storage.Load().GameSave.SessionsPlayed);
    }

    /// <summary>
    /// The counts 5 and 9 show which file was read. The log must not mention a conversion either,
    /// since one could overwrite the player's current save.
    /// </summary>
    [Fact]
    public void LegacyFileIsIgnoredBesideASave()
    {
        using var folder = new SaveTestDataFolder();
        var save = SaveTestDocuments.Full();
        save.GameSave.SessionsPlayed = 5;
        File.WriteAllText(folder.File("save.json"), JSONUtils.ToJson(save));
        File.WriteAllText(folder.File("save2.json"), "{\"SessionsPlayed\":9}");

        Assert.Equal(5, Storage.Load().GameSave.SessionsPlayed);
        Assert.False(folder.Logged("Converting"));
    }

    /// <summary>
    /// In contrast to a bad save.json, a bad legacy file keeps its name, and no save.json is
    /// written for the new document.
    /// </summary>
    [Fact]
    public void UnreadableLegacyFileGivesANewDocument()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save2.json"), "{\"SessionsPl");

        var document = Storage.Load();

        Assert.Equal(0, document.GameSave.SessionsPlayed);
        Assert.Equal(["save2.json"], folder.Files());
        Assert.True(folder.Logged("JSON> Cannot read save2.json, left in place"));
    }

    /// <summary>
    /// Each text must leave no usable game record; otherwise the loader would recover it and the
    /// tests below would not reach the backup or the new document. "bad time" qualifies because it
    /// has no GameSave: taking out the unreadable time leaves nothing to keep.
    /// </summary>
    public static TheoryData<string, string> BadSaves() => new()
    {
        { "truncated", SaveTestDocuments.GoldenText()[..(SaveTestDocuments.GoldenText().Length / 2)] },
        { "empty", "" },
        { "garbage", "\u0001\u00ff PK garbage \u0000 }{" },
        { "null", "null" },
        { "wrong shape", "[1,2,3]" },
        // (a record with a member that does not read is recovered without it: SaveHostileTests)
        { "bad time", "{\"InstallTime\":\"2024-13-45T99:00:00Z\"}" },
        // A document without its game record would start the player from nothing and overwrite the backup.
        { "no record", "{}" },
        { "null record", "{\"GameSave\":null}" },
        { "no record but members", "{\"ABTestPanel\":\"A\",\"SoundActive\":false}" },
    };

    /// <summary>
    /// SoundActive is false here because a new document takes the argument given to Load.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSaves))]
    public void UnreadableSaveIsMovedAsideAndANewDocumentMade(string kind, string content)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), content);

        var document = Storage.Load(false, false);

        Assert.Equal(0, document.GameSave.SessionsPlayed);
        Assert.False(document.SoundActive);
        string aside = Assert.Single(folder.Files());
        // The stamp comes from the folder's clock. Only the start of the name is checked, which
        // leaves room for an ending that keeps names apart.
        Assert.StartsWith("save.json.unreadable-20240506-070809", aside);
        Assert.Equal(content, File.ReadAllText(folder.File(aside)));
        // The line depends on how the content fails: some texts do not parse, others parse but
        // hold no document or no record. One of the three is enough, and kind names the case on
        // failure.
        Assert.True(folder.Logged("JSON> Cannot read save.json") || folder.Logged("JSON> save.json holds no save document")
            || folder.Logged("JSON> save.json holds no game record"), kind);
        Assert.True(folder.Logged("JSON> No backup"));
        Assert.True(folder.Logged("JSON> Starting a new save"));

        // The next save writes a sound file beside the kept one, and a second bad file never overwrites the first.
        Storage.Save(document);
        Assert.Equal(0, Storage.Load().GameSave.SessionsPlayed);
        File.WriteAllText(folder.File("save.json"), content);
        Storage.Load();
        // The clock is not moved between the two loads, so both files get the same time stamp and
        // the second needs a different name to leave the first intact.
        Assert.Equal(2, folder.Files().Count(name => name.StartsWith("save.json.unreadable-", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs the same bad texts with a good backup beside them: 42 sessions must come back instead
    /// of the 0 of a new document.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSaves))]
    public void UnreadableSaveFallsBackToTheBackup(string kind, string content)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), content);
        File.WriteAllText(folder.File("save.json.bak"), FullText());

        var document = Storage.Load();

        Assert.Equal(42, document.GameSave.SessionsPlayed);
        Assert.True(folder.Logged("JSON> Using the backup"), kind);
        // The backup is written back as the save, so a quit right now loses nothing; the backup stays as it was.
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json.bak")));
        // The save, the backup and the bad file set aside. A fourth file would mean a leftover
        // from writing the save back.
        Assert.Equal(3, folder.Files().Length);
    }

    /// <summary>
    /// A missing save.json does not by itself mean an old installation. The backup has to be tried
    /// before the legacy file, whose 9 sessions would otherwise replace the newer progress.
    /// </summary>
    [Fact]
    public void AMissingSaveWithAReadableBackupLoadsTheBackup()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json.bak"), FullText());
        File.WriteAllText(folder.File("save2.json"), "{\"SessionsPlayed\":9}");

        var document = Storage.Load();

        Assert.Equal(42, document.GameSave.SessionsPlayed);
        Assert.True(folder.Logged("JSON> save.json is missing; trying the backup"));
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json.bak")));
        Assert.False(folder.Logged("Converting"));
    }

    /// <summary>
    /// The bad backup is set aside under its own name, so it neither blocks the way to the next
    /// source nor gets lost.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("{}")]
    public void AMissingSaveWithAnUnreadableBackupGoesOnToTheLegacyFileOrANewDocument(string backup)
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json.bak"), backup);

        Assert.Equal(0, Storage.Load().GameSave.SessionsPlayed);
        Assert.Equal(["save.json.bak.unreadable-20240506-070809"], folder.Files());

        // The first load renamed the backup, so it is written again to send the second load down
        // the same way, this time with a legacy file at the end.
        File.WriteAllText(folder.File("save.json.bak"), backup);
        File.WriteAllText(folder.File("save2.json"), "{\"SessionsPlayed\":9}");
        Assert.Equal(9, Storage.Load().GameSave.SessionsPlayed);
    }

    /// <summary>
    /// A type of its own, because Assert.Throws demands the exact type: a real input or output
    /// error during the save cannot pass for the simulated kill.
    /// </summary>
    private sealed class SimulatedKill : Exception
    {
    }

    // A kill can stop a save after any step of the write; a kill inside a copy leaves that copy half written.
    [Theory]
    [InlineData("temp", false)]
    [InlineData("backup-copy", false)]
    [InlineData("backup-copy", true)]
    [InlineData("backup", false)]
    [InlineData("replace", false)]
    public void AKillAtAnyStepOfASaveLeavesAWholeSaveAndAWholeBackup(string step, bool halfWritten)
    {
        // Builds three generations that can be told apart: the backup has 42 sessions, the save
        // has 43, and the document about to be saved has 44.
        using var folder = new SaveTestDataFolder();
        var document = SaveTestDocuments.Full();
        Storage.Save(document);
        document.GameSave.SessionsPlayed = 43;
        Storage.Save(document);
        document.GameSave.SessionsPlayed = 44;

        // The hook receives the name of the step and the path of the file it concerns. For a
        // half-written copy that file is cut to its first 40 characters before the exception ends
        // the save.
        SunnyParcels.Engine.Storage.DataFolder.WriteStepHook = (name, path) =>
        {
            if (name != step) return;
            if (halfWritten) File.WriteAllText(path, File.ReadAllText(path)[..40]);
            throw new SimulatedKill();
        };
        try
        {
            Assert.Throws<SimulatedKill>(() => Storage.Save(document));
        }
        finally
        {
            // The hook is static. Left set, it would also stop the saves further down and those of
            // other tests.
            SunnyParcels.Engine.Storage.DataFolder.WriteStepHook = null;
        }

        // Both files are read directly from disk before Load runs, because Load could repair a
        // broken one and hide the damage.
        int saved = JSONUtils.FromJson<GenericGameSave<FarmSave>>(File.ReadAllText(folder.File("save.json")))!.GameSave.SessionsPlayed;
        int backup = JSONUtils.FromJson<GenericGameSave<FarmSave>>(File.ReadAllText(folder.File("save.json.bak")))!.GameSave.SessionsPlayed;
        // Up to "backup" the old save stands at 43, and after "replace" it is 44. The backup turns
        // from 42 to 43 one step earlier, at "backup". A kill at "backup" thus leaves 43 in both
        // files, and neither is ever half written.
        Assert.Equal(step == "replace" ? 44 : 43, saved);
        Assert.Equal(step is "backup" or "replace" ? 43 : 42, backup);
        Assert.Equal(saved, Storage.Load().GameSave.SessionsPlayed);
        Assert.False(folder.Logged("unreadable"));

        // The next save goes through and leaves no temporary file.
        Storage.Save(document);
        Assert.Equal(44, Storage.Load().GameSave.SessionsPlayed);
        // The exact list shows that the temporary files of the killed write are gone too.
        Assert.Equal(["save.json", "save.json.bak"], folder.Files());
    }

    /// <summary>
    /// With nothing readable left a new farm starts, but both damaged files survive under separate
    /// names.
    /// </summary>
    [Fact]
    public void UnreadableSaveAndBackupAreBothKept()
    {
        using var folder = new SaveTestDataFolder();
        File.WriteAllText(folder.File("save.json"), "{");
        File.WriteAllText(folder.File("save.json.bak"), "}");

        var document = Storage.Load();

        Assert.Equal(0, document.GameSave.SessionsPlayed);
        Assert.Equal(["save.json.bak.unreadable-20240506-070809", "save.json.unreadable-20240506-070809"], folder.Files());
        Assert.True(folder.Logged("JSON> Starting a new save"));
    }

    // A save cut short before its rename leaves only the temporary file half written: the save itself is untouched.
    [Fact]
    public void InterruptedSaveNeverBreaksTheSaveFile()
    {
        using var folder = new SaveTestDataFolder();
        var document = SaveTestDocuments.Full();
        Storage.Save(document);
        string full = FullText();

        // Cuts the temporary file at every 97th character, starting with an empty one, to sample
        // many points of interruption. Load must neither read it nor touch save.json because of
        // it.
        for (int cut = 0; cut < full.Length; cut += 97)
        {
            File.WriteAllText(folder.File("save.json.tmp"), full[..cut]);
            Assert.Equal(42, Storage.Load().GameSave.SessionsPlayed);
            Assert.Equal(full, File.ReadAllText(folder.File("save.json")));
        }

        // The leftover from the last cut is still there, so this save has to overwrite it and then
        // move it away.
        document.GameSave.SessionsPlayed = 50;
        Storage.Save(document);
        Assert.False(File.Exists(folder.File("save.json.tmp")));
        Assert.Equal(50, Storage.Load().GameSave.SessionsPlayed);
        Assert.False(folder.Logged("unreadable"));
    }

    /// <summary>
    /// A null, empty, relative or absolute path is refused with a log line and a null result. Dump
    /// and the constructor throw for a bad name instead, so callers of LoadFromFile must check for
    /// null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("../save.json")]
    [InlineData("/tmp/save.json")]
    public void LoadingAnotherFileNeedsAPlainName(string? name)
    {
        using var folder = new SaveTestDataFolder();
        Assert.Null(Storage.LoadFromFile(name));
        Assert.True(folder.Logged("File must be a file name under " + folder.Path));
    }

    /// <summary>
    /// Loading another file makes it the current save: its text is written to save.json. A missing
    /// or broken file gives null, and the save stays as it was.
    /// </summary>
    [Fact]
    public void LoadingAnotherFile()
    {
        using var folder = new SaveTestDataFolder();
        Assert.Null(Storage.LoadFromFile("other.json"));
        Assert.True(folder.Logged(folder.File("other.json") + " does not exists."));

        File.WriteAllText(folder.File("other.json"), FullText());
        var document = Storage.LoadFromFile("other.json");

        Assert.Equal(42, document!.GameSave.SessionsPlayed);
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));

        File.WriteAllText(folder.File("broken.json"), "{");
        Assert.Null(Storage.LoadFromFile("broken.json"));
        Assert.Equal(FullText(), File.ReadAllText(folder.File("save.json")));
    }

    /// <summary>
    /// Dump returns and logs the text; a file is written when a name is given.
    /// </summary>
    [Fact]
    public void DumpLogsTheDocumentAndWritesItWhenNamed()
    {
        using var folder = new SaveTestDataFolder();
        var document = SaveTestDocuments.Full();

        Assert.Equal(FullText(), Storage.Dump(document, ""));
        Assert.True(folder.Logged(FullText()));
        Assert.Empty(folder.Files());

        Storage.Dump(document, "dump.json");
        Assert.Equal(FullText(), File.ReadAllText(folder.File("dump.json")));
        Assert.True(folder.Logged("Saved to " + folder.File("dump.json")));

        // A path leading out of the data folder throws and is logged, and nothing may have been
        // written outside by then.
        Assert.Throws<ArgumentException>(() => Storage.Dump(document, "../dump.json"));
        Assert.True(folder.Logged("File must be a file name under "));
        Assert.False(File.Exists(Path.Combine(folder.Path, "..", "dump.json")));
    }

    /// <summary>
    /// The constructor checks its name at once, so a bad one fails before the first save. SaveJson
    /// makes the same demand and refuses subfolders too. The backup's name is the save's name with
    /// .bak added, whatever that name is.
    /// </summary>
    [Fact]
    public void SaveFileMustBeAPlainName()
    {
        Assert.Throws<ArgumentException>(() => new SaveStorage<FarmSave>("../save.json"));
        Assert.Throws<ArgumentException>(() => JSONUtils.SaveJson(new FarmSave(), "sub/save.json"));
        Assert.Equal("custom.json.bak", new SaveStorage<FarmSave>("custom.json").BackupFile);
    }
}
