/*
 * Walks the IL of a method byte by byte and yields what it calls, constructs or takes a delegate
 * of. Declared supplies the methods of an assembly, and Of decodes one of them at a time, finding
 * each instruction in a table built once by reflection.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace SunnyParcels.Engine.Tests;

/// <summary>What compiled code calls: the methods and constructors a method's IL calls or takes a delegate of.</summary>
internal static class CompiledCalls
{
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>
    /// Runs lazily, and yields nothing for a method without an IL body, such as an abstract one. A
    /// target called twice is yielded twice.
    /// </summary>
    public static IEnumerable<MethodBase> Of(MethodBase method)
    {
        byte[]? il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (InvalidOperationException) { yield break; }
        if (il == null) yield break;
        // Tokens inside generic code can refer to type parameters, which resolve only with the
        // arguments of the declaring type and method.
        Type[]? typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // 0xFE introduces a two-byte opcode. The cast to short makes the key match
            // OpCode.Value, which is negative for these.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                // The result leaves the try block first because C# allows no yield return in a try
                // that has a catch. A token that cannot be resolved is skipped, while decoding
                // goes on.
                MethodBase? target = null;
                try { target = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (target != null) yield return target;
            }
            // The operand size must be exact, or operand bytes would be read as opcodes. A switch
            // holds a count and that many 4-byte targets: three targets take 16 bytes.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }

    /// <summary>Every method, constructor and accessor declared in <paramref name="assembly"/>, compiler-made ones included.</summary>
    public static IEnumerable<MethodBase> Declared(Assembly assembly) =>
        assembly.GetTypes().SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)));

    /// <summary>
    /// DeclaredOnly keeps an inherited method from being listed again for each derived type.
    /// </summary>
    public const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
}
