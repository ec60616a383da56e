using System.Reflection;

namespace SunnyParcels.Engine.Content;

/// <summary>Finds the game's and engine's types by short or full name (component types named in content).</summary>
public static class TypeIndex
{
    private static Dictionary<string, List<Type>>? _byName;
    private static readonly HashSet<Assembly> _extra = new();

    /// <summary>Also searches <paramref name="assembly"/> (tests, tools).</summary>
    [ScriptHidden]
    public static void AddAssembly(Assembly assembly)
    {
        if (_extra.Add(assembly)) _byName = null;
    }

    private static Dictionary<string, List<Type>> Index
    {
        get
        {
            if (_byName != null) return _byName;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic || (!_extra.Contains(assembly) && !(assembly.GetName().Name ?? "").StartsWith("SunnyParcels", StringComparison.Ordinal))) continue;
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
            return _byName = index;
        }
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type type)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<Type>();
        if (!list.Contains(type)) list.Add(type);
    }

    /// <summary>Forgets the index, so assemblies loaded since are seen.</summary>
    [ScriptHidden]
    public static void Refresh() => _byName = null;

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
