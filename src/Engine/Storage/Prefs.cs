using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SunnyParcels.Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings in "prefs.json" of the data folder,
/// written atomically on <see cref="Save"/> (and when the application quits). Kept from scripts: the preferences
/// hold the player's own choices (consent, sound, vibration), and a configuration changes none of them.
/// </summary>
[ScriptHidden]
public static class Prefs
{
    private static Dictionary<string, JsonNode?>? _values;
    private static string? _loadedFrom;

    public const string FileName = "prefs.json";

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            string path = System.IO.Path.Combine(DataFolder.Path, FileName);
            if (_values == null || _loadedFrom != path) Load(path);
            return _values!;
        }
    }

    private static void Load(string path)
    {
        _loadedFrom = path;
        _values = new Dictionary<string, JsonNode?>();
        DataFolder.RemoveStaleTemporary(path);
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(path));
            if (root is JsonObject obj)
            {
                var values = new Dictionary<string, JsonNode?>();
                // Every value is written back at the next save: one that cannot be (a lone half of a surrogate pair,
                // a key twice) makes the file damaged here rather than every save fail.
                foreach (var pair in obj)
                {
                    _ = pair.Value?.ToJsonString();
                    values[pair.Key] = pair.Value?.DeepClone();
                }
                _values = values;
                return;
            }
            // Valid JSON of another shape holds no preference; the next save would silently replace it.
            problem = root == null ? "null is not an object of preferences" : $"a JSON {root.GetValueKind().ToString().ToLowerInvariant()} is not an object of preferences";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
        }
        Log.Warning($"Preferences in {path} could not be read ({problem}); starting with none");
        DataFolder.KeepAside(path, "preferences");
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out long l) ? (int)l : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = JsonValue.Create((long)value);
    public static void SetFloat(string key, float value) => Values[key] = JsonValue.Create((double)value);
    public static void SetString(string key, string value) => Values[key] = JsonValue.Create(value);

    [ScriptHidden]
    public static void Save()
    {
        var obj = new JsonObject();
        foreach (var pair in Values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[pair.Key] = pair.Value?.DeepClone();
        try
        {
            DataFolder.WriteAllTextAtomic(System.IO.Path.Combine(DataFolder.Ensure(), FileName), obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Forgets what is in memory, so the next read loads the file again (a restart, in tests).</summary>
    [ScriptHidden]
    public static void Reload() => _values = null;

    internal static string Describe(float value) => value.ToString(CultureInfo.InvariantCulture);
}
