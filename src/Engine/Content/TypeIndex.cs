using System.Reflection;

namespace SunnyParcels.Engine.Content;

/// <summary>Finds the game's and engine's types by short or full name (component types named in content).</summary>
public static class TypeIndex
{
    private static Dictionary<string, List<Type>>? _byName;
    private static readonly HashSet<Assembly> _extra = new();
    // Guards _extra and _byName; the index itself is made under _making, so one thread makes it while others wait.
    private static readonly Lock _gate = new();
    private static readonly Lock _making = new();

    /// <summary>Also searches <paramref name="assembly"/> (tests, tools).</summary>
    [ScriptHidden]
    public static void AddAssembly(Assembly assembly)
    {
        lock (_gate)
        {
            if (_extra.Add(assembly)) _byName = null;
        }
    }

    /// <summary>
    /// Adds <paramref name="assemblies"/> and makes the index now, so that a worker can do it ahead of the first
    /// content read; a lookup meanwhile waits for it instead of making its own.
    /// </summary>
    [ScriptHidden]
    public static void Prepare(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies) AddAssembly(assembly);
        _ = Index;
    }

    private static Dictionary<string, List<Type>> Index
    {
        get
        {
            if (Volatile.Read(ref _byName) is { } made) return made;
            lock (_making)
            {
                while (true)
                {
                    Assembly[] extra;
                    lock (_gate)
                    {
                        if (_byName != null) return _byName;
                        extra = [.. _extra];
                    }
                    var index = Make(extra);
                    lock (_gate)
                    {
                        // An assembly added while the index was made is in the next one.
                        if (_extra.Count == extra.Length) return _byName = index;
                    }
                }
            }
        }
    }

    private static Dictionary<string, List<Type>> Make(Assembly[] extra)
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || (!extra.Contains(assembly) && !(assembly.GetName().Name ?? "").StartsWith("SunnyParcels", StringComparison.Ordinal))) continue;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsNested && !type.IsNestedPublic) continue;
                Add(index, type.Name, type);
                if (type.FullName != null) Add(index, type.FullName, type);
                if (type.IsNested) Add(index, type.DeclaringType!.Name + "." + type.Name, type);
            }
        }
        return index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    /// <summary>Forgets the index, so assemblies loaded since are seen.</summary>
    [ScriptHidden]
    public static void Refresh()
    {
        lock (_gate) _byName = null;
    }

    /// <summary>The single type of that name, or null with <paramref name="error"/> saying why.</summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        if (Index.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"type name \"{name}\" is ambiguous: " + string.Join(", ", list.Select(t => t.FullName));
            return null;
        }
        Refresh();
        if (Index.TryGetValue(name, out list) && list.Count == 1) return list[0];
        error = $"unknown type \"{name}\"";
        return null;
    }
}
