namespace SunnyParcels.Engine.Content;

/// <summary>
/// Read-only content shipped with the game (content/), reached by slash paths without extension,
/// e.g. "Loc/loc_english" or "Data/CornData". Loaded objects are cached, so one path always gives the same instance.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object?> _cache = new();
    private static readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private static string? _root;

    /// <summary>The content folder: beside the executable, else the first "content" folder found walking up.</summary>
    [ScriptHidden]
    public static string Root
    {
        // Filled in only while none was set: a worker thread reading it cannot put the default back over a set root.
        get => Volatile.Read(ref _root)
            ?? Interlocked.CompareExchange(ref _root, FindContentRoot(AppContext.BaseDirectory) ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content"), null)
            ?? _root!;
        set { _root = System.IO.Path.GetFullPath(value); _cache.Clear(); }
    }

    /// <summary>Back to a fresh process: the content folder found from the executable, nothing cached, no loaders.</summary>
    internal static void Reset()
    {
        _root = null;
        _cache.Clear();
        _loaders.Clear();
    }

    [ScriptHidden]
    public static string? FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Registers how assets of type <typeparamref name="T"/> are made from a resource path.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = loader;

    public static bool HasLoader(Type type) => _loaders.ContainsKey(type);

    /// <summary>Loads an asset of a type known only at run time (content fields); null when it cannot be made.</summary>
    public static object? Load(string path, Type type)
    {
        var key = (path, type);
        if (_cache.TryGetValue(key, out object? hit)) return hit;
        object? result = null;
        if (_loaders.TryGetValue(type, out var loader))
        {
            try { result = loader(path); }
            catch (Exception e) { Log.Error($"Cannot load resource \"{path}\" as {type.Name}: {e.Message}"); }
        }
        _cache[key] = result;
        return result;
    }

    /// <summary>The file of a resource path with the first of the given extensions that exists, or null.</summary>
    [ScriptHidden]
    public static string? FindFile(string path, params string[] extensions)
    {
        if (path.Contains("..") || System.IO.Path.IsPathRooted(path)) return null;
        string basePath = System.IO.Path.Combine(Root, path.Replace('\\', '/'));
        if (extensions.Length == 0 && File.Exists(basePath)) return basePath;
        foreach (string ext in extensions)
        {
            string file = basePath + ext;
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>The text of a resource (".txt", ".xml", ".json" or no extension), or null when there is none.</summary>
    public static string? LoadText(string path)
    {
        string? file = FindFile(path, ".txt", ".xml", ".json", "");
        return file == null ? null : File.ReadAllText(file);
    }

    /// <summary>Loads an asset through the registered loader of its type; null (and cached as such) when it cannot be made.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(string)) return (T?)(object?)LoadText(path);
        if (!_loaders.ContainsKey(typeof(T)))
        {
            Log.Error($"No loader for resources of type {typeof(T).Name} (\"{path}\")");
            return null;
        }
        return (T?)Load(path, typeof(T));
    }

    public static void ClearCache() => _cache.Clear();
}
