using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Where the save document lives and how it is read and written. The file is a plain name in the data folder
/// ("save.json" by default); every write is atomic and keeps the replaced file as "save.json.bak".
/// A file that cannot be read is moved aside (never overwritten), the backup is tried, and only then a new
/// document is made.
/// </summary>
[ScriptHidden]
public sealed class SaveStorage<TSave> where TSave : GameSpecificSave, new()
{
    public const string DefaultSaveFile = "save.json";
    public const string LegacySaveFile = "save2.json";

    public SaveStorage(string saveFile = DefaultSaveFile)
    {
        if (!DataFolder.IsPlainFileName(saveFile))
            throw new ArgumentException("File must be a file name under " + DataFolder.Path, nameof(saveFile));
        SaveFile = saveFile;
    }

    public string SaveFile { get; }

    public string BackupFile => JSONUtils.BackupName(SaveFile);

    public string FilePath => JSONUtils.PathOf(SaveFile);

    public string BackupPath => JSONUtils.PathOf(BackupFile);

    /// <summary>A new document with every default; sound and music as given (the sound manager's defaults at a first start).</summary>
    public static GenericGameSave<TSave> CreateNew(bool soundActive = true, bool musicActive = true) =>
        new() { SoundActive = soundActive, MusicActive = musicActive };

    /// <summary>
    /// The document to play with; never fails. In order: when the save file is missing, its backup is read (and
    /// written back as the save file), else the legacy "save2.json" is converted once; the save file is read; an
    /// unreadable one (a document without its game record included) is moved aside and the backup is read instead;
    /// failing all that, or with no file at all, a new document.
    /// </summary>
    public GenericGameSave<TSave> Load(bool soundActiveByDefault = true, bool musicActiveByDefault = true)
    {
        GenericGameSave<TSave>? document;
        if (!File.Exists(FilePath))
        {
            // A save file gone while its backup is there (removed by hand, lost in a crash): the backup is the game.
            if (File.Exists(BackupPath))
            {
                Log.Warning($"JSON> {SaveFile} is missing; trying the backup {BackupPath}");
                document = TryBackup();
                if (document != null) return document;
            }
            if (File.Exists(JSONUtils.PathOf(LegacySaveFile)))
            {
                GenericGameSave<TSave>? converted = ConvertLegacy();
                if (converted != null) return converted;
            }
        }

        bool exists = File.Exists(FilePath);
        document = TryRead(SaveFile);
        if (document != null) return document;
        if (!exists) return CreateNew(soundActiveByDefault, musicActiveByDefault);
        MoveAside(SaveFile);

        if (File.Exists(BackupPath))
        {
            document = TryBackup();
            if (document != null) return document;
        }
        else
        {
            Log.Warning("JSON> No backup " + BackupPath);
        }

        Log.Warning("JSON> Starting a new save");
        return CreateNew(soundActiveByDefault, musicActiveByDefault);
    }

    /// <summary>The backup, written back as the save file; null (the backup moved aside) when it cannot be read.</summary>
    private GenericGameSave<TSave>? TryBackup()
    {
        GenericGameSave<TSave>? document = TryRead(BackupFile);
        if (document == null)
        {
            MoveAside(BackupFile);
            return null;
        }
        Log.Warning("JSON> Using the backup " + BackupPath);
        WriteRecovered(document);
        return document;
    }

    /// <summary>Writes the whole document, replacing the save file. Failures (a full disk...) reach the caller.</summary>
    public void Save(GenericGameSave<TSave> document) => JSONUtils.SaveJson(document, SaveFile, keepBackup: true);

    /// <summary>Logs the document's JSON text; with a file name also writes it there and logs where.</summary>
    public string Dump(GenericGameSave<TSave> document, string? fileName)
    {
        string text = JSONUtils.ToJson(document);
        Log.Info(text);
        if (string.IsNullOrEmpty(fileName)) return text;
        string? path = DataFolder.FileIn(fileName);
        if (path == null)
        {
            Log.Warning("File must be a file name under " + DataFolder.Path);
            return text;
        }
        JSONUtils.SaveJson(document, fileName);
        Log.Info("Saved to " + path);
        return text;
    }

    /// <summary>
    /// Reads a document from another file of the data folder and writes it as the save file. Null (with a warning)
    /// when the name is not a plain file name, the file does not exist or cannot be read. The caller then restarts the scene.
    /// </summary>
    public GenericGameSave<TSave>? LoadFromFile(string? fileName)
    {
        string? path = DataFolder.FileIn(fileName);
        if (path == null)
        {
            Log.Warning("File must be a file name under " + DataFolder.Path);
            return null;
        }
        if (!File.Exists(path))
        {
            Log.Warning(path + " does not exists.");
            return null;
        }
        GenericGameSave<TSave>? document = TryRead(fileName!);
        if (document == null) return null;
        Save(document);
        return document;
    }

    private GenericGameSave<TSave>? ConvertLegacy()
    {
        Log.Info($"JSON> Converting {LegacySaveFile} into {SaveFile}");
        TSave? record;
        try
        {
            record = JSONUtils.LoadJson<TSave>(LegacySaveFile);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Warning($"JSON> Cannot read {LegacySaveFile}, left in place: {e.Message}");
            return null;
        }
        if (record == null)
        {
            Log.Warning($"JSON> {LegacySaveFile} holds no record, left in place");
            return null;
        }
        var document = new GenericGameSave<TSave> { GameSave = record };
        try
        {
            Save(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The converted document is played; the legacy file stays, so the next start converts it again.
            Log.Error($"JSON> Cannot write {SaveFile}: {e.Message}");
        }
        return document;
    }

    private static GenericGameSave<TSave>? TryRead(string fileName)
    {
        try
        {
            GenericGameSave<TSave>? document = JSONUtils.LoadJson<GenericGameSave<TSave>>(fileName);
            if (document == null && File.Exists(JSONUtils.PathOf(fileName))) Log.Error($"JSON> {fileName} holds no save document");
            if (document is { LacksGameRecord: true })
            {
                Log.Error($"JSON> {fileName} holds no game record");
                return null;
            }
            return document;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error($"JSON> Cannot read {fileName}: {e.Message}");
            return null;
        }
    }

    private void WriteRecovered(GenericGameSave<TSave> document)
    {
        try
        {
            Save(document);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"JSON> Cannot write {SaveFile} from the backup: {e.Message}");
        }
    }

    /// <summary>Renames a bad file to a name no other file has, so nothing ever overwrites it.</summary>
    private static void MoveAside(string fileName)
    {
        string path = JSONUtils.PathOf(fileName);
        string stamp = WallClock.UtcNow.ToString("yyyyMMdd'-'HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.unreadable-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"JSON> Moved the unreadable {fileName} to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"JSON> Cannot move the unreadable {fileName} aside: {e.Message}");
        }
    }

    private static bool IsReadFailure(Exception e) =>
        e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException
            or FormatException or OverflowException or NotSupportedException or InvalidOperationException or ArgumentException;
}
