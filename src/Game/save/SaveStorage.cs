using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    public string FilePath => Paths().File;

    public string BackupPath => Paths().Backup;

    // The full paths in the data folder, made again only when the folder changes (a save reads them several times).
    private sealed record FullPaths(string Folder, string File, string Backup);
    private FullPaths? _paths;

    private FullPaths Paths()
    {
        string folder = DataFolder.Path;
        var paths = Volatile.Read(ref _paths);
        if (paths != null && ReferenceEquals(paths.Folder, folder)) return paths;
        paths = new FullPaths(folder, JSONUtils.PathOf(SaveFile), JSONUtils.PathOf(BackupFile));
        Volatile.Write(ref _paths, paths);
        return paths;
    }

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
        // This process holds the data folder: a temporary file is what a killed write left.
        DataFolder.RemoveStaleTemporary(FilePath);
        DataFolder.RemoveStaleTemporary(BackupPath);
        LastRecovery = SaveRecovery.None;
        var document = LoadCore(soundActiveByDefault, musicActiveByDefault);
        Remember();
        return document;
    }

    /// <summary>What the last <see cref="Load"/> had to do to give a document, so the player can be told.</summary>
    public SaveRecovery LastRecovery { get; private set; }

    private GenericGameSave<TSave> LoadCore(bool soundActiveByDefault, bool musicActiveByDefault)
    {
        GenericGameSave<TSave>? document;
        bool damaged = false;
        if (!File.Exists(FilePath))
        {
            // A save file gone while its backup is there (removed by hand, lost in a crash): the backup is the game.
            if (File.Exists(BackupPath))
            {
                Log.Warning($"JSON> {SaveFile} is missing; trying the backup {BackupPath}");
                document = TryBackup(out string? damagedBackup);
                if (document != null) return Recovered(document, SaveRecovery.FromBackup);
                document = Salvage(damagedBackup, BackupFile);
                if (document != null)
                {
                    WriteRecovered(document);
                    return Recovered(document, SaveRecovery.Salvaged);
                }
                damaged = true;
            }
            if (File.Exists(JSONUtils.PathOf(LegacySaveFile)))
            {
                GenericGameSave<TSave>? converted = ConvertLegacy();
                if (converted != null) return converted;
            }
        }

        bool exists = File.Exists(FilePath);
        document = TryRead(SaveFile, out string? saveText);
        if (document != null) return document;
        if (!exists)
        {
            if (damaged) LastRecovery = SaveRecovery.NewFarm;
            return CreateNew(soundActiveByDefault, musicActiveByDefault);
        }
        MoveAside(SaveFile);

        string? backupText = null;
        if (File.Exists(BackupPath))
        {
            document = TryBackup(out backupText);
            if (document != null) return Recovered(document, SaveRecovery.FromBackup);
        }
        else
        {
            Log.Warning("JSON> No backup " + BackupPath);
        }

        // Both files are damaged: what still reads of them beats a new farm. The newer file first.
        document = Salvage(saveText, SaveFile) ?? Salvage(backupText, BackupFile);
        if (document != null)
        {
            WriteRecovered(document);
            return Recovered(document, SaveRecovery.Salvaged);
        }

        Log.Warning("JSON> Starting a new save");
        LastRecovery = SaveRecovery.NewFarm;
        return CreateNew(soundActiveByDefault, musicActiveByDefault);
    }

    private GenericGameSave<TSave> Recovered(GenericGameSave<TSave> document, SaveRecovery how)
    {
        LastRecovery = how;
        return document;
    }

    /// <summary>The backup, written back as the save file; null (the backup moved aside) when it cannot be read.</summary>
    private GenericGameSave<TSave>? TryBackup(out string? text)
    {
        GenericGameSave<TSave>? document = TryRead(BackupFile, out text);
        if (document == null)
        {
            MoveAside(BackupFile);
            return null;
        }
        Log.Warning("JSON> Using the backup " + BackupPath);
        WriteRecovered(document);
        return document;
    }

    /// <summary>
    /// The document of a file whose JSON is well formed but some of whose members do not read (a wrong type, a number
    /// out of range): each such member is dropped, with a log line, and takes its default; every other member is
    /// kept. Null when the text is not JSON, has no game record, or nothing is left to read.
    /// </summary>
    internal static GenericGameSave<TSave>? Salvage(string? text, string fileName)
    {
        if (text == null) return null;
        JsonNode? root;
        try
        {
            // A member twice keeps its last value, as the reader does; the tree would refuse the second one.
            using var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 900 });
            root = LastMemberWins(parsed.RootElement);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        if (root is not JsonObject || MissingMembers(root.AsObject()) is not null) return null;
        var dropped = new List<string>();
        for (int attempt = 0; attempt < MaxSalvagedMembers; attempt++)
        {
            try
            {
                // Read from text as the file is, so a member nested past the reader's depth fails with its path.
                var document = JsonSerializer.Deserialize<GenericGameSave<TSave>>(root.ToJsonString(), JSONUtils.Options);
                if (document == null || document.LacksGameRecord) return null;
                Log.Warning($"JSON> Recovered {fileName} without its unreadable members, now at their defaults: {string.Join(", ", dropped)}");
                return document;
            }
            catch (Exception e) when (IsReadFailure(e))
            {
                string? path = (e as JsonException)?.Path ?? (e.InnerException as JsonException)?.Path;
                string? removed = path == null ? null : RemoveMember(root, path);
                if (removed == null)
                {
                    Log.Error($"JSON> Cannot recover {fileName}: {e.Message}");
                    return null;
                }
                Log.Warning($"JSON> {fileName}: {removed} does not read ({e.Message}); it is dropped");
                dropped.Add(removed);
            }
        }
        Log.Error($"JSON> Cannot recover {fileName}: more than {MaxSalvagedMembers} unreadable members");
        return null;
    }

    private const int MaxSalvagedMembers = 100;

    /// <summary>The tree of a JSON value where an object's member given twice keeps its last value.</summary>
    private static JsonNode? LastMemberWins(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var member in element.EnumerateObject()) obj[member.Name] = LastMemberWins(member.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray()) array.Add(LastMemberWins(item));
                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonNode.Parse(element.GetRawText());
        }
    }

    /// <summary>
    /// The members every save writes into the game record that this document's record lacks ("GameSave.Balance"...),
    /// or null when it has them all. A record without them is no save of this game (an empty object, a stray file).
    /// </summary>
    private static string? MissingMembers(JsonObject document)
    {
        if (!document.TryGetPropertyValue("GameSave", out var record) || record is not JsonObject members) return null;
        var missing = RequiredMembers.Where(name => !members.ContainsKey(name)).ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing.Select(name => "GameSave." + name));
    }

    private static string? MissingMembers(JsonElement document)
    {
        if (document.ValueKind != JsonValueKind.Object || !document.TryGetProperty("GameSave", out var record)
            || record.ValueKind != JsonValueKind.Object) return null;
        var missing = RequiredMembers.Where(name => !record.TryGetProperty(name, out _)).ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing.Select(name => "GameSave." + name));
    }

    // Asked of a new record each time: a list kept in a static could be changed from outside.
    private static IReadOnlyList<string> RequiredMembers => new TSave().RequiredMembers;

    /// <summary>
    /// Removes the deepest object member named by a reader's path ("$.GameSave.Barns[0].ID"): an entry of a list of
    /// records that is no record goes as a whole, a list of plain values goes with its member (its positions mean
    /// something). The removed member's path, or null when the path names nothing removable.
    /// </summary>
    private static string? RemoveMember(JsonNode root, string path)
    {
        var segments = new List<(string? Name, int Index)>();
        int i = path.StartsWith('$') ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                segments.Add((path[(i + 1)..end], -1));
                i = end;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                if (end < 0) return null;
                string inner = path[(i + 1)..end];
                if (int.TryParse(inner, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                    segments.Add((null, index));
                else
                    segments.Add((inner.Trim('\'', '"'), -1));
                i = end + 1;
            }
            else return null;
        }
        // The nodes along the path; the walk stops where the text ends (the reader names the member it was in).
        var nodes = new List<JsonNode?> { root };
        foreach (var (name, index) in segments)
        {
            JsonNode? current = nodes[^1];
            JsonNode? next = name != null
                ? (current is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null)
                : (current is JsonArray a && index < a.Count ? a[index] : null);
            if (next == null && !(name != null && current is JsonObject oo && oo.ContainsKey(name))) break;
            nodes.Add(next);
        }
        for (int depth = nodes.Count - 1; depth >= 1; depth--)
        {
            var (name, index) = segments[depth - 1];
            JsonNode? parent = nodes[depth - 1];
            if (name != null && parent is JsonObject owner)
            {
                owner.Remove(name);
                return Describe(segments, depth);
            }
            if (name == null && parent is JsonArray list && list.Any(entry => entry is JsonObject))
            {
                list.RemoveAt(index);
                return Describe(segments, depth);
            }
        }
        return null;
    }

    private static string Describe(List<(string? Name, int Index)> segments, int count)
    {
        var builder = new System.Text.StringBuilder();
        for (int i = 0; i < count; i++)
        {
            var (name, index) = segments[i];
            if (name != null) builder.Append(builder.Length > 0 ? "." : "").Append(name);
            else builder.Append('[').Append(index.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(']');
        }
        return builder.ToString();
    }

    /// <summary>
    /// Writes the whole document, replacing the save file. The file it replaces becomes the backup only when it is a
    /// save known to read (this storage read or wrote it, or it reads now): a damaged or foreign file is moved aside
    /// instead, and the backup stays. Failures (a full disk...) reach the caller.
    /// </summary>
    public void Save(GenericGameSave<TSave> document)
    {
        bool rotate = true;
        if (File.Exists(FilePath) && !IsKnown(FilePath) && !ReadsAsSave(FilePath))
        {
            Log.Warning($"JSON> {SaveFile} changed since it was read and holds no readable save; it does not replace the backup");
            MoveAside(SaveFile);
            rotate = false;
        }
        JSONUtils.SaveJsonAt(document, FilePath, rotate ? BackupPath : null);
        Remember();
    }

    // The save file as this storage last read or wrote it: its path, length and time of writing.
    private (string Path, long Length, DateTime Written)? _known;

    // What the system says of the save file, asked again at each save (one file, asked every few seconds of play).
    private (string Path, FileInfo Info)? _info;

    private FileInfo InfoOf(string path)
    {
        if (_info is not { } kept || kept.Path != path)
        {
            var info = new FileInfo(path);
            _info = (path, info);
            return info;
        }
        kept.Info.Refresh();
        return kept.Info;
    }

    private void Remember()
    {
        var info = InfoOf(FilePath);
        _known = info.Exists ? (info.FullName, info.Length, info.LastWriteTimeUtc) : null;
    }

    private bool IsKnown(string path)
    {
        var info = InfoOf(path);
        return _known is { } known && known.Path == info.FullName && known.Length == info.Length && known.Written == info.LastWriteTimeUtc;
    }

    /// <summary>Whether a file reads as a whole save document, without a log line.</summary>
    private static bool ReadsAsSave(string path)
    {
        try
        {
            string text = File.ReadAllText(path);
            var document = JsonSerializer.Deserialize<GenericGameSave<TSave>>(text, JSONUtils.Options);
            if (document == null || document.LacksGameRecord) return false;
            using var parsed = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 900 });
            return MissingMembers(parsed.RootElement) == null;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Logs the document's JSON text; with a file name also writes it there and logs where. A name that is no plain
    /// file name of the data folder is refused (logged, then thrown, so a console reports the failure).
    /// </summary>
    public string Dump(GenericGameSave<TSave> document, string? fileName)
    {
        string text = JSONUtils.ToJson(document);
        Log.Info(text);
        if (string.IsNullOrEmpty(fileName)) return text;
        string? path = DataFolder.FileIn(fileName);
        if (path == null)
        {
            string refused = "File must be a file name under " + DataFolder.Path;
            Log.Warning(refused);
            throw new ArgumentException(refused, nameof(fileName));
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

    private static GenericGameSave<TSave>? TryRead(string fileName) => TryRead(fileName, out _);

    /// <summary>The document of a file; null when it cannot be read, with the file's text when there was one to read.</summary>
    private static GenericGameSave<TSave>? TryRead(string fileName, out string? text)
    {
        text = null;
        try
        {
            GenericGameSave<TSave>? document = JSONUtils.LoadJson<GenericGameSave<TSave>>(fileName, out string? read);
            if (document == null && File.Exists(JSONUtils.PathOf(fileName))) Log.Error($"JSON> {fileName} holds no save document");
            if (document is { LacksGameRecord: true })
            {
                Log.Error($"JSON> {fileName} holds no game record");
                return null;
            }
            if (document != null && read != null)
            {
                using var parsed = JsonDocument.Parse(read, new JsonDocumentOptions { MaxDepth = 900 });
                if (MissingMembers(parsed.RootElement) is { } missing)
                {
                    Log.Error($"JSON> {fileName} is no whole save: it lacks {missing}");
                    return null;
                }
            }
            return document;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error($"JSON> Cannot read {fileName}: {e.Message}");
            // Kept for a member-by-member recovery, should the other file fail too.
            if (e is System.Text.Json.JsonException) text = ReadTextOrNull(fileName);
            return null;
        }
    }

    private static string? ReadTextOrNull(string fileName)
    {
        try
        {
            return File.ReadAllText(JSONUtils.PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
