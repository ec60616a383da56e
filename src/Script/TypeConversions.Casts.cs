using System.Reflection;

namespace Zorvex;

public static partial class TypeConversions
{
    // User conversions found so far, per start and end type.
    private static readonly Dictionary<(Type, Type), MethodInfo?> _castCache = new();

    // Searches in progress. Scoring the implicit conversions of a type can ask for a conversion between
    // the same two types again (two vector types that convert into each other); such a re-entered search
    // finds nothing instead of recursing without end.
    [ThreadStatic] private static HashSet<(Type, Type)>? _castSearches;

    /// <summary>The user conversion from one type to the other, or null.</summary>
    public static MethodInfo? GetCast(Type StartType, Type EndType)
    {
        var key = (StartType, EndType);
        if (_castCache.TryGetValue(key, out MethodInfo? cached)) return cached;
        _castSearches ??= new HashSet<(Type, Type)>();
        if (!_castSearches.Add(key)) return null;
        bool outermost = _castSearches.Count == 1;
        MethodInfo? found;
        try
        {
            found = DeclaredConversion(EndType, "op_Explicit", StartType, EndType)
                ?? DeclaredConversion(EndType, "op_Implicit", StartType, EndType)
                ?? ResolveMethod(StartType, "op_Implicit").resolveMethod([StartType], null, EndType);
        }
        finally
        {
            _castSearches.Remove(key);
        }
        // A result found while an outer search was cut short may be incomplete: keep only complete answers.
        if (outermost) _castCache[key] = found;
        return found;
    }

    private static MethodInfo? DeclaredConversion(Type declaring, string name, Type from, Type to)
    {
        if (!ScriptTypes.IsReachable(declaring)) return null;
        foreach (MethodInfo m in declaring.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            if (m.Name != name || !to.IsAssignableFrom(m.ReturnType) || ScriptTypes.IsHiddenMember(m)) continue;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length != 1) continue;
            Type p = ps[0].ParameterType;
            if (p.IsAssignableFrom(from) || WidensTo(from, p)) return m;
        }
        return null;
    }

    /// <summary>The implicit numeric widenings of the language.</summary>
    private static bool WidensTo(Type from, Type to)
    {
        if (!from.IsPrimitive || !to.IsPrimitive) return false;
        return Type.GetTypeCode(from) switch
        {
            TypeCode.SByte => to == typeof(short) || to == typeof(int) || to == typeof(long) || to == typeof(float) || to == typeof(double),
            TypeCode.Byte => to == typeof(short) || to == typeof(ushort) || to == typeof(int) || to == typeof(uint) || to == typeof(long) || to == typeof(ulong) || to == typeof(float) || to == typeof(double),
            TypeCode.Int16 => to == typeof(int) || to == typeof(long) || to == typeof(float) || to == typeof(double),
            TypeCode.UInt16 => to == typeof(int) || to == typeof(uint) || to == typeof(long) || to == typeof(ulong) || to == typeof(float) || to == typeof(double),
            TypeCode.Char => to == typeof(ushort) || to == typeof(int) || to == typeof(uint) || to == typeof(long) || to == typeof(ulong) || to == typeof(float) || to == typeof(double),
            TypeCode.Int32 => to == typeof(long) || to == typeof(float) || to == typeof(double),
            TypeCode.UInt32 => to == typeof(long) || to == typeof(ulong) || to == typeof(float) || to == typeof(double),
            TypeCode.Int64 or TypeCode.UInt64 => to == typeof(float) || to == typeof(double),
            TypeCode.Single => to == typeof(double),
            _ => false,
        };
    }

    public static bool CanConvertCast(Type StartType, Type EndType) => GetCast(StartType, EndType) != null;

    /// <summary>The value converted by the user conversion from its type, or null when there is none.</summary>
    public static object? ConvertCast(object StartObject, Type EndType)
    {
        MethodInfo? cast = GetCast(StartObject.GetType(), EndType);
        if (cast == null) return null;
        Type p = MethodDesc.ParametersOf(cast)[0].ParameterType;
        object? arg = p.IsInstanceOfType(StartObject) ? StartObject : Convert.ChangeType(StartObject, p, System.Globalization.CultureInfo.InvariantCulture);
        return ScriptInvoker.Invoke(cast, null, [arg]);
    }
}
