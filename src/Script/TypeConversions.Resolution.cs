/*
 * Turns the names and argument types a script uses into reflection types and members, for the rest
 * of the interpreter to invoke. Type names go through the keyword table before the wider search.
 * Method lookup only gathers a filtered, cached group of overloads, while constructors and
 * indexers are chosen here by adding up conversion scores, where lower is better. Members of a
 * type that scripts may not reach are never offered.
 */
using System.Reflection;

namespace Zorvex;

public static partial class TypeConversions
{
    private static readonly Dictionary<string, MethodDesc> _methodCache = new();

    private static readonly Dictionary<string, Type> _typeKeywords = new()
    {
        ["string"] = typeof(string),
        ["decimal"] = typeof(decimal),
        ["ushort"] = typeof(ushort),
        ["byte"] = typeof(byte),
        ["int"] = typeof(int),
        ["ulong"] = typeof(ulong),
        ["double"] = typeof(double),
        ["float"] = typeof(float),
        ["char"] = typeof(char),
        ["object"] = typeof(object),
        ["short"] = typeof(short),
        ["long"] = typeof(long),
        ["bool"] = typeof(bool),
        ["uint"] = typeof(uint),
        ["sbyte"] = typeof(sbyte),
    };

    /// <summary>
    /// The type a script names: a keyword, then a name mapped by the using table, then the modules scripts may reach.
    /// Null when nothing reachable has that name.
    /// </summary>
    public static Type? ResolveType(string typeName)
    {
        if (_typeKeywords.TryGetValue(typeName, out Type? keyword)) return keyword;
        return ScriptTypes.Find(ScriptContext.ResolveUsing(typeName));
    }

    /// <summary>The type a keyword names ("int", "string", ...), or null.</summary>
    public static Type? KeywordType(string name) => _typeKeywords.TryGetValue(name, out Type? t) ? t : null;

    /// <summary>The public methods of that name on the type (cached per type and name for the process).</summary>
    public static MethodDesc ResolveMethod(Type parentType, string name)
    {
        // Operators take this path too: "+" on a type arrives here as the name op_Addition.
        string key = parentType.FullName + "." + name;
        if (_methodCache.TryGetValue(key, out MethodDesc? group)) return group;
        group = new MethodDesc(parentType, name);
        if (ScriptTypes.IsReachable(parentType))
        {
            foreach (MethodInfo m in parentType.GetMethods())
            {
                if (m.Name == name && !ScriptTypes.IsRefusedResult(m.ReturnType) && !ScriptTypes.IsHiddenMember(m) && !ScriptTypes.TakesRefusedParameter(m))
                    group.overloads.Add(m);
            }
        }
        // An empty group is cached as well, so a type found unreachable or without that method
        // stays so for the process. Later callers get this same object, and changing its overloads
        // would change their lookups.
        _methodCache[key] = group;
        return group;
    }

    /// <summary>The score of an argument list against a parameter list.</summary>
    public static int ParamsCompatibilityScore(ParameterInfo[] pis, Type?[] types)
    {
        // Surplus arguments rule the candidate out, because a params array is not expanded here.
        if (types.Length > pis.Length) return NoFit;
        if (pis.Length == 0) return 0;
        long sum = 0;
        for (int i = 0; i < pis.Length; i++)
        {
            if (i < types.Length)
            {
                // Two long arguments against (int, double) score 2 + 2 = 4 by rank distance,
                // against (long, long) 0.
                int s = ConversionScore(types[i], pis[i].ParameterType);
                if (s == NoFit) return NoFit;
                sum += s;
            }
            else if (!pis[i].HasDefaultValue)
            {
                // A missing argument is accepted only where the parameter has a default, and then
                // adds nothing to the score.
                return NoFit;
            }
        }
        return sum >= NoFit ? NoFit - 1 : (int)sum;
    }

    public static ConstructorInfo? ResolveConstructor(Type type, Type?[] paramsTypes)
    {
        if (!ScriptTypes.IsReachable(type)) return null;
        return Best(type.GetConstructors().Where(c => !ScriptTypes.IsHiddenMember(c) && !ScriptTypes.TakesRefusedParameter(c)), c => c.GetParameters(), paramsTypes);
    }

    public static PropertyInfo? ResolveIndexer(Type type, Type?[] paramsTypes)
    {
        if (!ScriptTypes.IsReachable(type)) return null;
        var indexers = type.GetProperties().Where(p => p.GetIndexParameters().Length > 0 && !ScriptTypes.IsRefusedResult(p.PropertyType) && !ScriptTypes.IsHiddenMember(p));
        return Best(indexers, p => p.GetIndexParameters(), paramsTypes);
    }

    private static T? Best<T>(IEnumerable<T> candidates, Func<T, ParameterInfo[]> parameters, Type?[] types) where T : class
    {
        // Starting below NoFit keeps unfit candidates out, so null is returned when none fits.
        int best = NoFit - 10;
        T? chosen = null;
        foreach (T c in candidates)
        {
            int score = ParamsCompatibilityScore(parameters(c), types);
            // The strict comparison lets the earlier candidate win a tie, so reflection order
            // decides between equals.
            if (score < best)
            {
                best = score;
                chosen = c;
                // Scores are never negative, so nothing later can beat 0.
                if (score == 0) break;
            }
        }
        return chosen;
    }
}
