using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using SunnyParcels.Engine;

namespace Zorvex;

/// <summary>
/// What scripts (and the remote configuration's patches) may reach: the game's, the engine's and this library's
/// own types, and a fixed list of harmless framework types (maths, strings, conversions, dates and spans,
/// collections). Nothing that touches files, processes, the environment, the network, threads, interop or
/// reflection resolves, and members that hand out types, assemblies or reflection objects are left out of
/// every lookup, so a script meets the ordinary resolution errors. Our own types and members that touch files,
/// paths, URLs, the log's destinations or the console carry <see cref="ScriptHiddenAttribute"/> and are left out
/// the same way, and so is every member whose value is of a hidden type. The library knows only itself and the
/// engine below it: the host registers its own module (<see cref="RegisterHost"/>) and how large-number literals are
/// made (<see cref="LargeNumberLiteral"/>).
/// </summary>
public static class ScriptTypes
{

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
    private static readonly Dictionary<MemberInfo, bool> _hiddenMembers = new();
    private static Assembly[] _ownAssemblies = [typeof(ScriptTypes).Assembly, typeof(SunnyParcels.Engine.Diagnostics.Log).Assembly];
    // Registered hosts whose types scripts name by plain name: each namespace with its trailing dot.
    private static (Assembly Assembly, string Prefix)[] _plainNamespaces = [];

    /// <summary>Our own modules in the order they are asked: this library, the engine, then the registered hosts.</summary>
    private static Assembly[] OwnAssemblies => _ownAssemblies;

    /// <summary>
    /// Makes the host's module reachable to scripts under the same rules as the library's and the engine's own types;
    /// with <paramref name="plainNamespace"/>, its types of that namespace are also found by their plain names. Every
    /// answer given before is forgotten. Registering a module again changes nothing.
    /// </summary>
    [ScriptHidden]
    public static void RegisterHost(Assembly assembly, string? plainNamespace = null)
    {
        if (_ownAssemblies.Contains(assembly)) return;
        _ownAssemblies = [.. _ownAssemblies, assembly];
        if (!string.IsNullOrEmpty(plainNamespace)) _plainNamespaces = [.. _plainNamespaces, (assembly, plainNamespace + ".")];
        _found.Clear();
        _reachable.Clear();
        _hiddenMembers.Clear();
    }

    /// <summary>
    /// Makes the value of a large-number literal ("1.5#3"), which the language has but the library has no type for;
    /// set by the host that has one. Unset, such a literal fails to evaluate.
    /// </summary>
    [ScriptHidden]
    public static Func<string, object>? LargeNumberLiteral { get; set; }

    /// <summary>A reachable type of that full name (run-time type-name syntax); a registered host's types also by their plain name.</summary>
    public static Type? Find(string fullName)
    {
        if (_found.TryGetValue(fullName, out Type? cached)) return cached;
        Type? t = Lookup(fullName);
        foreach ((Assembly assembly, string prefix) in _plainNamespaces)
        {
            if (t != null) break;
            if (fullName.StartsWith(prefix, StringComparison.Ordinal)) continue;
            Type? plain = FindIn(assembly, prefix + fullName);
            if (plain != null && IsReachable(plain)) t = plain;
        }
        _found[fullName] = t;
        return t;
    }

    private static Type? FindIn(Assembly assembly, string fullName)
    {
        try
        {
            return assembly.GetType(fullName, throwOnError: false);
        }
        catch (ArgumentException)
        {
            return null; // a name the run time cannot read as a type name
        }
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
        if (OwnAssemblies.Contains(t.Assembly)) return t.IsVisible && !typeof(Delegate).IsAssignableFrom(t) && !IsHiddenType(t);
        return false;
    }

    /// <summary>A type marked hidden, nested in one, or derived from one.</summary>
    private static bool IsHiddenType(Type t)
    {
        for (Type? d = t; d != null; d = d.DeclaringType)
            if (d.IsDefined(typeof(ScriptHiddenAttribute), inherit: true)) return true;
        return false;
    }

    /// <summary>
    /// Whether a member of a reachable type is kept from scripts: marked itself (or, for an override, where it was
    /// declared first), an accessor of a hidden property or event, the implementation of a hidden interface member,
    /// or declared by a hidden type.
    /// </summary>
    public static bool IsHiddenMember(MemberInfo m)
    {
        if (_hiddenMembers.TryGetValue(m, out bool known)) return known;
        bool hidden = ComputeHiddenMember(m);
        _hiddenMembers[m] = hidden;
        return hidden;
    }

    private static bool ComputeHiddenMember(MemberInfo m)
    {
        if (Attribute.IsDefined(m, typeof(ScriptHiddenAttribute), inherit: true)) return true;
        Type? declaring = m.DeclaringType;
        if (declaring == null) return false;
        if (IsHiddenType(declaring)) return true;
        if (m is not MethodInfo method) return false;
        if (method.IsSpecialName && IsHiddenAccessor(declaring, method)) return true;
        if (!declaring.IsInterface && !declaring.IsArray && !method.IsStatic)
        {
            foreach (Type itf in declaring.GetInterfaces())
            {
                // only our own interfaces carry the mark
                if (!itf.IsVisible || !OwnAssemblies.Contains(itf.Assembly)) continue;
                InterfaceMapping map = declaring.GetInterfaceMap(itf);
                for (int i = 0; i < map.TargetMethods.Length; i++)
                    if (map.TargetMethods[i] == method && IsHiddenMember(map.InterfaceMethods[i])) return true;
            }
        }
        return false;
    }

    private static bool IsHiddenAccessor(Type declaring, MethodInfo accessor)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (PropertyInfo p in declaring.GetProperties(all))
            if ((p.GetMethod == accessor || p.SetMethod == accessor) && IsHiddenMember(p)) return true;
        foreach (EventInfo e in declaring.GetEvents(all))
            if ((e.AddMethod == accessor || e.RemoveMethod == accessor || e.RaiseMethod == accessor) && IsHiddenMember(e)) return true;
        return false;
    }

    /// <summary>
    /// Types that a member must not hand out: run-time types, assemblies and other reflection objects, delegates,
    /// and our own hidden types.
    /// </summary>
    public static bool IsRefusedResult(Type t)
    {
        if (t.HasElementType) return IsRefusedResult(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericArguments().Any(IsRefusedResult)) return true;
        if (t.IsGenericParameter) return false;
        return IsReflective(t) || typeof(Delegate).IsAssignableFrom(t) || (OwnAssemblies.Contains(t.Assembly) && IsHiddenType(t));
    }

    /// <summary>
    /// Whether a method or constructor takes a parameter that a script can never supply but as null: a delegate,
    /// or one of our hidden types. Such members are left out of every lookup, so a script cannot hand them a null
    /// callback that fails later, outside the script.
    /// </summary>
    public static bool TakesRefusedParameter(MethodBase m)
    {
        foreach (ParameterInfo p in MethodDesc.ParametersOf(m))
        {
            Type t = p.ParameterType;
            while (t.HasElementType) t = t.GetElementType()!;
            if (t.IsGenericParameter) continue;
            if (typeof(Delegate).IsAssignableFrom(t) || (OwnAssemblies.Contains(t.Assembly) && IsHiddenType(t))) return true;
        }
        return false;
    }

    private static bool IsReflective(Type t) =>
        typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
        || typeof(ParameterInfo).IsAssignableFrom(t) || (t.Namespace?.StartsWith("System.Reflection", StringComparison.Ordinal) ?? false)
        || t == typeof(RuntimeTypeHandle) || t == typeof(RuntimeMethodHandle) || t == typeof(RuntimeFieldHandle)
        || t == typeof(IntPtr) || t == typeof(UIntPtr);
}
