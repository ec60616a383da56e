using System.Reflection;
using System.Reflection.Emit;
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// What scripts may reach of the process-wide state is what a configuration needs to tune the game. Every public
/// static member of the engine and the game that a script can reach and that changes such state (a field it can
/// assign, a property it can set, a method that writes a static field, itself or through the methods it calls) must
/// say which it is: <see cref="ScriptReachableAttribute"/> or <see cref="ScriptHiddenAttribute"/>.
/// </summary>
public sealed class ScriptReachRuleTests
{
    private static readonly Assembly[] Ours = [typeof(Log).Assembly, typeof(GameController).Assembly];

    [Fact]
    public void Every_global_a_script_can_change_is_marked_one_way_or_the_other()
    {
        var unmarked = new List<string>();
        foreach (MemberInfo member in GlobalChangers())
            if (!Marked(member)) unmarked.Add(member.DeclaringType!.FullName + "." + member.Name);
        Assert.True(unmarked.Count == 0,
            "Mark each with [ScriptReachable] (a configuration tunes it) or [ScriptHidden]:\n" + string.Join("\n", unmarked.Distinct().Order()));
    }

    [Fact]
    public void The_rule_sees_the_kinds_of_change_it_names()
    {
        var found = GlobalChangers().Select(m => m.DeclaringType!.Name + "." + m.Name).ToHashSet();
        // an assignable field, a settable property, a method writing a field through another one
        Assert.Contains("GameController.GainsMultiplier", found);
        Assert.Contains("RenderSettings.FogColor", found);
        Assert.Contains("Log.Info", found);
        // a reader changes nothing, and what scripts cannot reach is not asked about
        Assert.DoesNotContain("Maths.Clamp", found);
        Assert.DoesNotContain("Prefs.SetInt", found);
    }

    [Fact]
    public void A_marked_reachable_global_stays_reachable_and_a_hidden_one_does_not()
    {
        using var f = new ConfigFixture();
        new Script("GameController.GainsMultiplier = 4;").Run(new ScriptContext());
        Assert.Equal(4, GameController.GainsMultiplier);
        var e = Assert.ThrowsAny<ScriptException>(() => new Script("TrackingManager.UseAnalytics = true;").Run(new ScriptContext()));
        Assert.Contains("Cannot set member UseAnalytics", e.Message + e.InnerException?.Message);
    }

    private static bool MarkedReachable(MethodBase method) =>
        method.IsDefined(typeof(ScriptReachableAttribute), true) || method.DeclaringType?.IsDefined(typeof(ScriptReachableAttribute), true) == true;

    private static bool Marked(MemberInfo member) =>
        member.IsDefined(typeof(ScriptReachableAttribute), true) || member.IsDefined(typeof(ScriptHiddenAttribute), true)
        || (member is PropertyInfo p && p.SetMethod != null
            && (p.SetMethod.IsDefined(typeof(ScriptReachableAttribute), true) || p.SetMethod.IsDefined(typeof(ScriptHiddenAttribute), true)))
        || member.DeclaringType!.IsDefined(typeof(ScriptReachableAttribute), true);

    /// <summary>The public static members of our reachable types that a script reaches and that change global state.</summary>
    private static IEnumerable<MemberInfo> GlobalChangers()
    {
        const BindingFlags statics = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var writes = new WriteAnalysis();
        foreach (Type type in Ours.SelectMany(a => a.GetExportedTypes()))
        {
            if (!ScriptTypes.IsReachable(type)) continue;
            foreach (FieldInfo field in type.GetFields(statics))
            {
                if (field.IsLiteral || field.IsInitOnly || ScriptTypes.IsHiddenMember(field) || ScriptTypes.IsRefusedResult(field.FieldType)) continue;
                yield return field;
            }
            foreach (PropertyInfo property in type.GetProperties(statics))
            {
                MethodInfo? setter = property.GetSetMethod();
                if (setter == null || property.GetIndexParameters().Length > 0) continue;
                if (ScriptTypes.IsHiddenMember(property) || ScriptTypes.IsHiddenMember(setter) || ScriptTypes.IsRefusedResult(property.PropertyType)) continue;
                yield return property;
            }
            foreach (MethodInfo method in type.GetMethods(statics))
            {
                if (method.IsSpecialName || ScriptTypes.IsHiddenMember(method) || ScriptTypes.IsRefusedResult(method.ReturnType)
                    || ScriptTypes.TakesRefusedParameter(method)) continue;
                if (writes.WritesStatics(method)) yield return method;
            }
        }
    }

    /// <summary>
    /// Whether a method's body stores into a static field of our assemblies, directly or through the methods of our
    /// assemblies it calls (static or not), read from its IL. A call of a member marked reachable adds nothing.
    /// </summary>
    private sealed class WriteAnalysis
    {
        private static readonly Dictionary<short, OpCode> Codes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(c => c.Value);

        private readonly Dictionary<MethodBase, bool> _known = new();

        public bool WritesStatics(MethodBase method)
        {
            if (_known.TryGetValue(method, out bool known)) return known;
            _known[method] = false; // a cycle adds nothing
            bool writes = Scan(method);
            _known[method] = writes;
            return writes;
        }

        private bool Scan(MethodBase method)
        {
            byte[]? il;
            try { il = method.GetMethodBody()?.GetILAsByteArray(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { return false; }
            if (il == null) return false;
            Module module = method.Module;
            Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
            Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            int i = 0;
            while (i < il.Length)
            {
                short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
                if (!Codes.TryGetValue(value, out OpCode code)) return false;
                i += code.Size;
                int token = code.OperandType is OperandType.InlineField or OperandType.InlineMethod && i + 4 <= il.Length ? BitConverter.ToInt32(il, i) : 0;
                if (code == OpCodes.Stsfld || code == OpCodes.Call || code == OpCodes.Callvirt)
                {
                    try
                    {
                        if (code == OpCodes.Stsfld)
                        {
                            FieldInfo? field = module.ResolveField(token, typeArgs, methodArgs);
                            if (field != null && Ours.Contains(field.Module.Assembly)) return true;
                        }
                        else
                        {
                            // what a member marked reachable changes is allowed already
                            MethodBase? callee = module.ResolveMethod(token, typeArgs, methodArgs);
                            if (callee != null && Ours.Contains(callee.Module.Assembly) && !MarkedReachable(callee) && WritesStatics(callee)) return true;
                        }
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException)
                    {
                        // a token of a generic context this reading does not carry
                    }
                }
                i += OperandSize(code, il, i);
            }
            return false;
        }

        private static int OperandSize(OpCode code, byte[] il, int at) => code.OperandType switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
            _ => 4,
        };
    }
}
