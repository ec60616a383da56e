using System.Text.Json;

namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// The 32 named layers (physics and camera culling), read from content/layers.json: an array of 32 names,
/// empty where a layer is unused. Layer 0 is "Default".
/// </summary>
public static class Layers
{
    private static string[]? _names;

    public const int Count = 32;

    private static string[] Names => _names ??= Load();

    /// <summary>Forgets the names read, so the next use reads the content folder of the time.</summary>
    internal static void Reset() => _names = null;

    private static string[] Load()
    {
        var names = new string[Count];
        names[0] = "Default";
        string? text = Resources.LoadText("layers");
        if (text == null) return names;
        try
        {
            var list = JsonSerializer.Deserialize<string[]>(text) ?? [];
            for (int i = 0; i < Math.Min(Count, list.Length); i++) names[i] = list[i] ?? "";
        }
        catch (JsonException e) { Log.Error($"content/layers.json could not be read: {e.Message}"); }
        return names;
    }

    /// <summary>Uses a given table (tests); null goes back to content/layers.json.</summary>
    [ScriptHidden]
    public static void Set(string[]? names) => _names = names == null ? null : names.Concat(Enumerable.Repeat("", Count)).Take(Count).ToArray();

    /// <summary>The index of a named layer, or -1.</summary>
    [ScriptReachable]
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var names = Names;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    [ScriptReachable]
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    [ScriptReachable]
    public static int GetMask(params string[] names) => GetMask((ReadOnlySpan<string>)names);

    /// <summary>
    /// The same for names written out at the call (<c>GetMask("Default", "Bound")</c>): no array is made. Scripts see
    /// the array form (a span cannot be handed over by reflection).
    /// </summary>
    [ScriptHidden]
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public const int Everything = -1;
}
