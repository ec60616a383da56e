using System.Globalization;
using System.Numerics;
using System.Reflection;
using SunnyParcels.Engine;

namespace Zorvex.Interpreter;

/// <summary>
/// What a call from a script into our code or the framework is checked for before it runs, chosen once per call
/// place when its overload is: the wall-clock budget cannot stop a single call, so a call whose arguments ask for a
/// value larger than a script may make (a count, a capacity, a width; a power or shift of a large integer) is
/// refused before it starts, and what a call of the log writes is taken from the script's log budget.
/// </summary>
internal sealed class CallChecks
{
    // The names the framework gives parameters that size what a call makes.
    private static bool IsSizeName(string? name) => name is "count" or "capacity" or "length" or "totalWidth"
        or "repeatCount" or "minimumLength" or "minimumCapacity" or "size";

    private readonly int[] _sizes;
    private readonly bool _power;
    private readonly bool _logs;

    private CallChecks(int[] sizes, bool power, bool logs)
    {
        _sizes = sizes;
        _power = power;
        _logs = logs;
    }

    /// <summary>The checks of a method or constructor, or null when it needs none.</summary>
    public static CallChecks? For(MethodBase method, ParameterInfo[] parameters)
    {
        var sizes = new List<int>();
        for (int i = 0; i < parameters.Length; i++)
        {
            Type t = parameters[i].ParameterType;
            if ((t == typeof(int) || t == typeof(long)) && IsSizeName(parameters[i].Name)) sizes.Add(i);
        }
        bool power = method.DeclaringType == typeof(BigInteger) && method.Name is "Pow" or "op_LeftShift" && parameters.Length == 2;
        bool logs = method.DeclaringType == typeof(Log);
        return sizes.Count == 0 && !power && !logs ? null : new CallChecks(sizes.ToArray(), power, logs);
    }

    /// <summary>
    /// Whether a value of the type may be larger than a script may make: any class or interface (a string, an array,
    /// a builder, or an object that is one) and large integers; other value types never are.
    /// </summary>
    public static bool ResultMayBeLarge(Type type) =>
        !type.IsValueType || type == typeof(BigInteger) || Nullable.GetUnderlyingType(type) == typeof(BigInteger);

    /// <summary>Fails when the arguments (as the script gave them) ask for too much.</summary>
    public void Check(object?[] args)
    {
        foreach (int i in _sizes)
        {
            if (i < args.Length && args[i] is IConvertible c && IsInteger(args[i]))
                EvaluationGuard.CheckLength(c.ToInt64(CultureInfo.InvariantCulture), "a size");
        }
        if (_power && args.Length == 2 && args[1] is IConvertible n && IsInteger(args[1]))
        {
            // the result has about as many bits as the base's times the exponent (or plus the shift)
            long bits = (long)(args[0] is BigInteger b ? b.GetBitLength() : 64);
            long exponent = n.ToInt64(CultureInfo.InvariantCulture);
            long resultBits = bits <= 1 ? 1 : exponent > long.MaxValue / Math.Max(bits, 1) ? long.MaxValue : bits * Math.Max(exponent, 0);
            EvaluationGuard.CheckIntegerBits(resultBits);
        }
        if (_logs)
        {
            long bytes = 1;
            foreach (object? a in args) bytes += a is string s ? s.Length : a?.ToString()?.Length ?? 0;
            EvaluationGuard.ChargeLog(bytes);
        }
    }

    private static bool IsInteger(object? value) => value is int or long or short or byte or uint or ulong or ushort or sbyte;
}
