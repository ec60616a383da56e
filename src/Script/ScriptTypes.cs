using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Zorvex;

/// <summary>
/// What scripts (and the remote configuration's patches) may reach: the game's, the engine's and this library's
/// own types, and a fixed list of harmless framework types (maths, strings, conversions, dates and spans,
/// collections). Nothing that touches files, processes, the environment, the network, threads, interop or
/// reflection resolves, and members that hand out types, assemblies or reflection objects are left out of
/// every lookup, so a script meets the ordinary resolution errors.
/// </summary>
public static class ScriptTypes
{
    private const string GameAssemblyName = "SunnyParcels.Game";
    private const string GameNamespace = "SunnyParcels.Game.";

    private static readonly Type[] _frameworkTypes =
    [
        typeof(object), typeof(string), typeof(char), typeof(bool),
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal),
        typeof(Math), typeof(MathF), typeof(BigInteger), typeof(Random), typeof(Convert),
        typeof(StringBuilder), typeof(StringComparison), typeof(StringSplitOptions), typeof(Nullable<>),
        typeof(DateTime), typeof(DateTimeKind), typeof(DateTimeOffset), typeof(TimeSpan), typeof(DayOfWeek),
        typeof(DateOnly), typeof(TimeOnly), typeof(MidpointRounding),
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(SortedSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(LinkedList<>), typeof(LinkedListNode<>), typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(KeyValuePair<,>),
        typeof(IEnumerable<>), typeof(ICollection<>), typeof(IList<>), typeof(IDictionary<,>), typeof(ISet<>),
        typeof(IReadOnlyCollection<>), typeof(IReadOnlyList<>), typeof(IReadOnlyDictionary<,>),
        typeof(IEnumerable), typeof(ICollection), typeof(IList), typeof(IDictionary),
        typeof(IComparable), typeof(IComparable<>), typeof(IEquatable<>), typeof(IFormattable),
    ];

    private static readonly Dictionary<string, Type> _framework = _frameworkTypes.ToDictionary(t => t.FullName!, t => t);
    private static readonly HashSet<Type> _frameworkSet = [.. _frameworkTypes];

    private static readonly Dictionary<string, Type?> _found = new();
    private static readonly Dictionary<Type, bool> _reachable = new();
    private static Assembly[]? _ownAssemblies;

    /// <summary>Our own modules in the order they are asked: this library, the engine, the game.</summary>
    private static Assembly[] OwnAssemblies
    {
        get
        {
            if (_ownAssemblies == null)
            {
                var list = new List<Assembly> { typeof(ScriptTypes).Assembly, typeof(SunnyParcels.Engine.Diagnostics.Log).Assembly };
                Assembly? game = LoadGame();
                if (game != null) list.Add(game);
                _ownAssemblies = list.ToArray();
            }
            return _ownAssemblies;
        }
    }

    private static Assembly? LoadGame()
    {
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
            if (a.GetName().Name == GameAssemblyName) return a;
        try
        {
            return Assembly.Load(GameAssemblyName);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null; // a host without the game (the library's own tests)
        }
    }

    /// <summary>A type of the game by full name, or null when the game is not loaded.</summary>
    internal static Type? FindGameType(string fullName)
    {
        foreach (Assembly a in OwnAssemblies)
            if (a.GetName().Name == GameAssemblyName) return a.GetType(fullName);
        return null;
    }

    /// <summary>A reachable type of that full name (run-time type-name syntax); game types also by their plain name.</summary>
    public static Type? Find(string fullName)
    {
        if (_found.TryGetValue(fullName, out Type? cached)) return cached;
        Type? t = Lookup(fullName);
        if (t == null && !fullName.StartsWith(GameNamespace, StringComparison.Ordinal))
        {
            Type? game = FindGameType(GameNamespace + fullName);
            if (game != null && IsReachable(game)) t = game;
        }
        _found[fullName] = t;
        return t;
    }

    private static Type? Lookup(string name)
    {
        if (name.Length == 0) return null;
        if (name.EndsWith(']'))
        {
            int open = name.LastIndexOf('[');
            if (open <= 0) return null;
            string inside = name.Substring(open + 1, name.Length - open - 2);
            if (inside.Any(c => c != ',')) return null;
            Type? element = Lookup(name.Substring(0, open));
            if (element == null || element.IsGenericTypeDefinition) return null;
            return inside.Length == 0 ? element.MakeArrayType() : element.MakeArrayType(inside.Length + 1);
        }
        if (_framework.TryGetValue(name, out Type? fw)) return fw;
        foreach (Assembly a in OwnAssemblies)
        {
            Type? t;
            try
            {
                t = a.GetType(name, throwOnError: false);
            }
            catch (ArgumentException)
            {
                return null; // a name the run time cannot read as a type name
            }
            if (t != null) return IsReachable(t) ? t : null;
        }
        return null;
    }

    /// <summary>Whether scripts may name the type and reach its members.</summary>
    public static bool IsReachable(Type t)
    {
        if (_reachable.TryGetValue(t, out bool known)) return known;
        bool r = ComputeReachable(t);
        _reachable[t] = r;
        return r;
    }

    private static bool ComputeReachable(Type t)
    {
        if (t.IsByRef || t.IsPointer || t.IsGenericParameter) return false;
        if (t.IsArray) return IsReachable(t.GetElementType()!);
        if (IsReflective(t)) return false;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            return IsReachable(t.GetGenericTypeDefinition()) && t.GetGenericArguments().All(IsReachable);
        if (_frameworkSet.Contains(t)) return true;
        if (t.IsNested && t.IsNestedPublic && t.DeclaringType != null && _frameworkSet.Contains(t.DeclaringType)) return true;
        if (OwnAssemblies.Contains(t.Assembly)) return t.IsVisible && !typeof(Delegate).IsAssignableFrom(t);
        return false;
    }

    /// <summary>Types that a member must not hand out: run-time types, assemblies and other reflection objects.</summary>
    public static bool IsRefusedResult(Type t)
    {
        if (t.HasElementType) return IsRefusedResult(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericArguments().Any(IsRefusedResult)) return true;
        return IsReflective(t) || typeof(Delegate).IsAssignableFrom(t);
    }

    private static bool IsReflective(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || typeof(ParameterInfo).IsAssignableFrom(t) || (t.Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) ?? false)
        || t == typeof(RuntimeTypeHandle) || t == typeof(RuntimeMethodHandle) || t == typeof(RuntimeFieldHandle)
        || t == typeof(IntPtr) || t == typeof(UIntPtr);
}
