using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// JSON text of the game's records, and JSON files in the data folder. Records are written compact, with public
/// fields (the record's own first, then its bases', most derived first) and then readable properties.
/// </summary>
public static class JSONUtils
{
    private static TimeZoneInfo? _localTimeZone;

    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>The zone of local times in JSON (their offset when written, their zone when read). Tests pin it.</summary>
    [ScriptHidden]
    public static TimeZoneInfo LocalTimeZone
    {
        get => _localTimeZone ?? TimeZoneInfo.Local;
        set => _localTimeZone = value;
    }

    [ScriptHidden]
    public static void ResetLocalTimeZone() => _localTimeZone = null;

    public static string ToJson(object? value) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    /// <summary>The value read from <paramref name="text"/>, or null (logged) when the text is not one.</summary>
    public static T? FromJson<T>(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Failed parsing json : " + e.Message);
            return default;
        }
    }

    /// <summary>
    /// Writes <paramref name="value"/> to a file of the data folder, atomically (temporary file, then rename). With
    /// <paramref name="keepBackup"/> the file it replaces is kept as <see cref="BackupName"/>. Failures reach the caller.
    /// </summary>
    [ScriptHidden]
    public static void SaveJson(object value, string filePath, bool keepBackup = false) =>
        SaveJsonAt(value, PathOf(filePath), keepBackup ? PathOf(BackupName(filePath)) : null);

    /// <summary><see cref="SaveJson"/> to a full path the caller has checked.</summary>
    [ScriptHidden]
    public static void SaveJsonAt(object value, string path, string? backupPath = null) =>
        // The same bytes as the text of ToJson, without the text: written into the thread's kept buffer, then to the
        // temporary file.
        DataFolder.WriteAtomic(path, value, static (stream, value) => stream.Write(KeptJsonWriter.Write(value)), backupPath);

    /// <summary>
    /// A writer and its buffer kept per thread and reset for each file (saves come every few seconds of play), over
    /// <see cref="WriteOptions"/>; what it writes is the serialiser's text of the value with <see cref="Options"/>.
    /// </summary>
    private sealed class KeptJsonWriter
    {
        [ThreadStatic] private static KeptJsonWriter? _kept;
        private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(16 * 1024);
        private readonly Utf8JsonWriter _writer;

        private KeptJsonWriter() => _writer = new Utf8JsonWriter(_buffer, WriteOptions.WriterOptions);

        /// <summary>The text of <paramref name="value"/>, valid until the thread's next write.</summary>
        public static ReadOnlySpan<byte> Write(object value)
        {
            var kept = _kept ??= new KeptJsonWriter();
            kept._buffer.ResetWrittenCount();
            kept._writer.Reset(kept._buffer);
            JsonSerializer.Serialize(kept._writer, value, value.GetType(), WriteOptions.Options);
            kept._writer.Flush();
            return kept._buffer.WrittenSpan;
        }
    }

    /// <summary>The value read from a file of the data folder; null when the file does not exist. Read failures reach the caller.</summary>
    [ScriptHidden]
    public static T? LoadJson<T>(string filePath) => LoadJson<T>(filePath, out _);

    /// <summary><see cref="LoadJson{T}(string)"/>, giving the file's text too (null when there is no file).</summary>
    [ScriptHidden]
    public static T? LoadJson<T>(string filePath, out string? text)
    {
        return LoadJsonAt<T>(PathOf(filePath), out text);
    }

    /// <summary><see cref="LoadJson{T}(string)"/> of a full path the caller has checked.</summary>
    [ScriptHidden]
    public static T? LoadJsonAt<T>(string path, out string? text)
    {
        text = null;
        Log.Info("JSON> Loading " + path);
        if (!File.Exists(path))
        {
            Log.Info("JSON> File not found " + path);
            return default;
        }
        text = File.ReadAllText(path);
        return JsonSerializer.Deserialize<T>(text, Options);
    }

    /// <summary>The value read from a text resource shipped with the game (see <see cref="Resources"/>), or null.</summary>
    public static T? LoadJsonResource<T>(string resourcePath)
    {
        string? text = Resources.LoadText(resourcePath);
        if (text == null)
        {
            Log.Warning("JSON> Resource not found " + resourcePath);
            return default;
        }
        return FromJson<T>(text);
    }

    /// <summary>
    /// Sets up the description in <paramref name="options"/> (the game's by default) of <paramref name="type"/> and
    /// every type its members, items and keys hold (reflection over the types, the member order), so the first write
    /// or read of it does not pay for that; the App runs it on a worker while the window opens. No code of the records
    /// runs, and what is written and read stays the same.
    /// </summary>
    [ScriptHidden]
    public static void PrepareTypes(Type type, JsonSerializerOptions? options = null)
    {
        options ??= Options;
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>();
        pending.Push(type);
        while (pending.TryPop(out var next))
        {
            if (!seen.Add(next)) continue;
            var info = options.GetTypeInfo(next);
            foreach (var property in info.Properties) pending.Push(property.PropertyType);
            if (info.ElementType != null) pending.Push(info.ElementType);
            if (info.KeyType != null) pending.Push(info.KeyType);
        }
    }

    /// <summary>
    /// Reads the file <paramref name="fileName"/> of the data folder, when there is one, into a document of
    /// <paramref name="type"/> that is thrown away, with the lines its read would log dropped: the readers of every
    /// type the file holds are then set up (the runtime's date tables, the members' readers), so the game's own read
    /// of the file does not pay for that. The App runs it on a worker while the window opens. Read failures reach the
    /// caller.
    /// </summary>
    [ScriptHidden]
    public static void PrepareReading(Type type, string fileName)
    {
        string? path = DataFolder.FileIn(fileName);
        if (path == null || !File.Exists(path)) return;
        string text = File.ReadAllText(path);
        Log.Discarding(() => JsonSerializer.Deserialize(text, type, Options));
    }

    public static string BackupName(string fileName) => fileName + ".bak";

    /// <summary>The full path of a plain file name in the data folder; anything else is refused.</summary>
    [ScriptHidden]
    public static string PathOf(string fileName) =>
        DataFolder.FileIn(fileName) ?? throw new ArgumentException("File must be a file name under " + DataFolder.Path, nameof(fileName));

    /// <summary>A new copy of <see cref="Options"/>, with none of the descriptions it has made so far.</summary>
    [ScriptHidden]
    public static JsonSerializerOptions CreateOptions() => CreateOptions(null);

    internal static JsonSerializerOptions CreateOptions(Action<JsonTypeInfo>? modifier)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // The file is read by the game only; non-ASCII names and "+" in time offsets stay as they are.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OrderMembers } },
        };
        if (modifier != null) ((DefaultJsonTypeInfoResolver)options.TypeInfoResolver).Modifiers.Add(modifier);
        options.Converters.Add(new DoubleJsonConverter());
        options.Converters.Add(new SingleJsonConverter());
        options.Converters.Add(new DateTimeJsonConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void OrderMembers(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object) return;
        var ordered = typeInfo.Properties
            .Select(property => (property, key: OrderKey(typeInfo.Type, property)))
            .OrderBy(entry => entry.key.IsProperty)
            .ThenBy(entry => entry.key.Depth)
            .ThenBy(entry => entry.key.Token)
            .ToList();
        for (int i = 0; i < ordered.Count; i++) ordered[i].property.Order = i;
    }

    private static (bool IsProperty, int Depth, int Token) OrderKey(Type type, JsonPropertyInfo property)
    {
        if (property.AttributeProvider is not MemberInfo member) return (true, int.MaxValue, int.MaxValue);
        int depth = 0;
        for (Type? t = type; t != null && t != member.DeclaringType; t = t.BaseType) depth++;
        return (member is PropertyInfo, depth, member.MetadataToken);
    }
}
