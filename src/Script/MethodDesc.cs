using System.Reflection;

namespace Zorvex;

/// <summary>A method group: the public methods of one name on one type, with the choice of the overload that fits best.</summary>
public class MethodDesc
{
    public List<MethodInfo> overloads = new();
    private readonly Type? _parentType;
    private readonly string _name;

    private static readonly Dictionary<MethodBase, ParameterInfo[]> _parameters = new();

    public MethodDesc(Type? parentType, string? name)
    {
        _parentType = parentType;
        _name = name ?? "(Anonymous)";
    }

    public Type? ParentType => _parentType;
    public string Name => _name;

    /// <summary>The parameters of a method, read once (the platform copies the array on every request).</summary>
    internal static ParameterInfo[] ParametersOf(MethodBase method)
    {
        if (!_parameters.TryGetValue(method, out ParameterInfo[]? ps))
        {
            ps = method.GetParameters();
            _parameters[method] = ps;
        }
        return ps;
    }

    /// <summary>
    /// The best overload for the argument types: lowest total conversion score, first of equals, a score of 0 ends the search.
    /// Generic definitions take part only when as many generic arguments are given as they have parameters.
    /// </summary>
    public MethodInfo? resolveMethod(Type?[] types, Type[]? genericParams, Type? returnType)
    {
        int best = TypeConversions.NoFit - 10;
        MethodInfo? chosen = null;
        foreach (MethodInfo overload in overloads)
        {
            MethodInfo m = overload;
            if (m.IsGenericMethodDefinition)
            {
                if (genericParams == null || genericParams.Length != m.GetGenericArguments().Length) continue;
                m = m.MakeGenericMethod(genericParams);
                if (ScriptTypes.IsRefusedResult(m.ReturnType)) continue;
            }
            int score = TypeConversions.ParamsCompatibilityScore(ParametersOf(m), types);
            if (returnType != null && score != TypeConversions.NoFit)
            {
                int r = TypeConversions.ConversionScore(m.ReturnType, returnType);
                if (r == TypeConversions.NoFit) continue;
                score = (int)Math.Min((long)score + r, TypeConversions.NoFit - 1);
            }
            if (score < best)
            {
                best = score;
                chosen = m;
                if (score == 0) break;
            }
        }
        return chosen;
    }

    public override string ToString() => (_parentType?.FullName ?? "null") + "." + _name + " (" + overloads.Count + " overloads)";
}
