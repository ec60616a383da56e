using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Zorvex.Interpreter;

namespace Zorvex;

/// <summary>
/// Arithmetic and typing core of the interpreter: literal parsing, binary operators over run-time values,
/// conversion to a wanted type and the conversion score that drives "is", "as" and overload choice.
/// Integers compute as 64-bit signed values, anything with a floating operand as a double.
/// Text forms use the invariant culture so that scripts behave the same on every machine.
/// </summary>
public static partial class TypeConversions
{
    /// <summary>The score of a type that does not fit at all.</summary>
    public const int NoFit = int.MaxValue;

    private static readonly Dictionary<string, string> _operatorNames = new()
    {
        ["++"] = "op_Increment",
        ["--"] = "op_Decrement",
        ["!"] = "op_LogicalNot",
        ["+"] = "op_Addition",
        ["-"] = "op_Subtraction",
        ["*"] = "op_Multiply",
        ["/"] = "op_Division",
        ["&"] = "op_BitwiseAnd",
        ["|"] = "op_BitwiseOr",
        ["^"] = "op_ExclusiveOr",
        ["~"] = "op_OnesComplement",
        ["=="] = "op_Equality",
        ["!="] = "op_Inequality",
        ["<"] = "op_LessThan",
        [">"] = "op_GreaterThan",
        ["<="] = "op_LessThanOrEqual",
        [">="] = "op_GreaterThanOrEqual",
        ["<<"] = "op_LeftShift",
        [">>"] = "op_RightShift",
        ["%"] = "op_Modulus",
    };

    private static readonly char[] _typeQualifiers = ['F', 'f', 'D', 'd', 'M', 'm'];

    private static readonly List<Type> _intTypes =
    [
        typeof(uint), typeof(int), typeof(long), typeof(char), typeof(byte),
        typeof(short), typeof(ushort), typeof(ulong), typeof(sbyte),
    ];

    private static readonly List<Type> _floatTypes = [typeof(float), typeof(double), typeof(decimal)];

    private static readonly List<Type> _typesRank =
    [
        typeof(decimal), typeof(double), typeof(float), typeof(long), typeof(ulong), typeof(int),
        typeof(uint), typeof(short), typeof(ushort), typeof(sbyte), typeof(byte), typeof(char),
    ];

    // Lookup forms of the lists above; the lists keep the documented order.
    private static readonly HashSet<Type> _intSet = [.. _intTypes];
    private static readonly HashSet<Type> _floatSet = [.. _floatTypes];
    private static readonly Dictionary<Type, int> _rankOf = _typesRank.Select((t, i) => (t, i)).ToDictionary(p => p.t, p => p.i);

    // Chosen user operator per operator text and operand types: the choice depends only on the types.
    private static readonly Dictionary<(string, Type, Type), MethodInfo?> _operatorCache = new();

    // ---------------------------------------------------------------- literals

    /// <summary>The value of a literal's source text.</summary>
    public static object? ParseLitteral(string litteral)
    {
        if (litteral.Length >= 2 && litteral[0] == '"')
            return StringSubstitutions(litteral.Substring(1, litteral.Length - 2));
        if (litteral.Length >= 3 && litteral[0] == '@' && litteral[1] == '"')
            return litteral.Substring(2, litteral.Length - 3).Replace("\"\"", "\"");
        if (litteral.Length >= 2 && litteral[0] == '\'')
            return StringSubstitutions(litteral.Substring(1, litteral.Length - 2))[0];
        switch (litteral)
        {
            case "true": return true;
            case "false": return false;
            case "null": return null;
        }
        if (litteral.Length > 2 && litteral[0] == '0' && (litteral[1] == 'x' || litteral[1] == 'X'))
        {
            string digits = StripIntegerSuffix(litteral.Substring(2));
            return unchecked((long)ulong.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        }
        if (litteral.Contains('#'))
            return ParseHugeNumber(litteral);
        if (litteral.Contains('.') || litteral.Contains('e') || litteral.Contains('E'))
            return double.Parse(StripTypeQualifiers(litteral), NumberStyles.Float, CultureInfo.InvariantCulture);
        return long.Parse(StripIntegerSuffix(StripTypeQualifiers(litteral)), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>The text without its trailing real-number suffixes (all of them, however many).</summary>
    public static string StripTypeQualifiers(string str) => str.TrimEnd(_typeQualifiers);

    private static string StripIntegerSuffix(string str) => str.TrimEnd('u', 'U', 'l', 'L');

    private static object ParseHugeNumber(string litteral)
    {
        // The huge number lives in the host, which references this library and says how such a literal is made.
        Func<string, object> make = ScriptTypes.LargeNumberLiteral
            ?? throw new ScriptException("Cannot parse " + litteral + ": HugeNumber is not loaded");
        return make(litteral);
    }

    /// <summary>
    /// The text with its escape sequences replaced: exactly the escapes the lexer lets into a literal
    /// (simple escapes, \x with 1 to 4 hex digits, \u with 4 and \U with 8).
    /// </summary>
    public static string StringSubstitutions(string str)
    {
        int slash = str.IndexOf('\\');
        if (slash < 0) return str;
        var sb = new StringBuilder(str.Length);
        sb.Append(str, 0, slash);
        int i = slash;
        while (i < str.Length)
        {
            char c = str[i];
            if (c != '\\') { sb.Append(c); i++; continue; }
            if (i + 1 >= str.Length) break; // a lone backslash at the very end is dropped
            char e = str[i + 1];
            i += 2;
            switch (e)
            {
                case '\'': sb.Append('\''); break;
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '0': sb.Append('\0'); break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'v': sb.Append('\v'); break;
                case 'x':
                    {
                        int n = 0;
                        while (n < 4 && i + n < str.Length && Uri.IsHexDigit(str[i + n])) n++;
                        if (n == 0) throw new FormatException("Insufficient hexadecimal digits in escape \\x");
                        sb.Append((char)int.Parse(str.AsSpan(i, n), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
                        i += n;
                        break;
                    }
                case 'u':
                case 'U':
                    {
                        int n = e == 'u' ? 4 : 8;
                        if (i + n > str.Length) throw new FormatException("Insufficient hexadecimal digits in escape \\" + e);
                        int code = int.Parse(str.AsSpan(i, n), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                        if (e == 'u') sb.Append((char)code);
                        else sb.Append(char.ConvertFromUtf32(code));
                        i += n;
                        break;
                    }
                default:
                    throw new FormatException("Unrecognized escape sequence \\" + e);
            }
        }
        return sb.ToString();
    }

    // ---------------------------------------------------------------- operators

    /// <summary>The binary operator applied to two values.</summary>
    public static object? Operation(object? a, object? b, string operatorStr)
    {
        // Fast paths for the common all-integer and all-double cases.
        if (a is long la && b is long lb) return LongOperation(la, lb, operatorStr, a, b);
        if (a is double da && b is double db) return DoubleOperation(da, db, operatorStr, a, b);

        if (a == null)
        {
            return operatorStr switch
            {
                "==" => b == null,
                "!=" => b != null,
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }
        if (b == null)
        {
            return operatorStr switch
            {
                "==" => false,
                "!=" => true,
                _ => throw new ScriptException("Unhandled null operation"),
            };
        }
        if (a is string || b is string)
        {
            return operatorStr switch
            {
                "+" => Concatenation(ToText(a), ToText(b)),
                "==" => string.Equals(ToText(a), ToText(b), StringComparison.Ordinal),
                "!=" => !string.Equals(ToText(a), ToText(b), StringComparison.Ordinal),
                _ => throw new ScriptException("Unhandled string operator"),
            };
        }
        Type ta = a.GetType();
        Type tb = b.GetType();
        if (ta.IsPrimitive || ta.IsEnum)
        {
            if (_floatSet.Contains(ta) || _floatSet.Contains(tb))
                return DoubleOperation(Convert.ToDouble(a, CultureInfo.InvariantCulture), Convert.ToDouble(b, CultureInfo.InvariantCulture), operatorStr, a, b);
            if ((_intSet.Contains(ta) && _intSet.Contains(tb)) || (ta.IsEnum && ta == tb))
                return LongOperation(Convert.ToInt64(a, CultureInfo.InvariantCulture), Convert.ToInt64(b, CultureInfo.InvariantCulture), operatorStr, a, b);
            return operatorStr switch
            {
                "==" => ta == tb && a.Equals(b),
                "!=" => !(ta == tb && a.Equals(b)),
                _ => throw InvalidOperation(operatorStr, a, b),
            };
        }

        MethodInfo? method = FindUserOperator(operatorStr, ta, tb);
        if (method != null)
        {
            ParameterInfo[] ps = MethodDesc.ParametersOf(method);
            if (a is BigInteger x) CheckIntegerOperation(operatorStr, x, b);
            return EvaluationGuard.CheckValue(ScriptInvoker.Invoke(method, null, [ConvertType(a, ps[0].ParameterType), ConvertType(b, ps[1].ParameterType)]));
        }
        return operatorStr switch
        {
            "==" => InstancesAreEqual(a, b),
            "!=" => !InstancesAreEqual(a, b),
            _ => throw new ScriptException("Invalid operator " + operatorStr + " between " + ta.FullName + " and " + tb.FullName),
        };
    }

    /// <summary>A string concatenation, refused before it is made when it would be longer than a script may make.</summary>
    private static string Concatenation(string a, string b)
    {
        EvaluationGuard.CheckLength((long)a.Length + b.Length, "a string");
        return string.Concat(a, b);
    }

    /// <summary>A shift or product of large integers whose result would pass the limit is refused before it runs.</summary>
    private static void CheckIntegerOperation(string op, BigInteger a, object b)
    {
        long bits = a.GetBitLength();
        if (op == "<<" && b is IConvertible shift && b is int or long or short or byte)
            EvaluationGuard.CheckIntegerBits(bits + Math.Max(0, shift.ToInt64(CultureInfo.InvariantCulture)));
        else if (op == "*" && b is BigInteger y)
            EvaluationGuard.CheckIntegerBits(bits + y.GetBitLength());
    }

    private static MethodInfo? FindUserOperator(string operatorStr, Type ta, Type tb)
    {
        var key = (operatorStr, ta, tb);
        if (_operatorCache.TryGetValue(key, out MethodInfo? cached)) return cached;
        MethodDesc? group = ResolveOperator(operatorStr, ta);
        MethodInfo? method = group?.resolveMethod([ta, tb], null, null);
        if (method != null && MethodDesc.ParametersOf(method).Length != 2) method = null;
        _operatorCache[key] = method;
        return method;
    }

    private static ScriptException InvalidOperation(string op, object a, object b) =>
        new("Invalid " + op + " operation between " + a.GetType().FullName + " and " + b.GetType().FullName);

    private static object LongOperation(long x, long y, string op, object a, object b)
    {
        switch (op)
        {
            case "+": return unchecked(x + y);
            case "-": return unchecked(x - y);
            case "*": return unchecked(x * y);
            case "/":
                if (y == -1) return unchecked(-x); // long.MinValue / -1 would trap
                return x / y;
            case "%":
                if (y == -1) return 0L;
                return x % y;
            case "&": return x & y;
            case "|": return x | y;
            case "^": return x ^ y;
            case "<<": return x << (int)(y & 63);
            case ">>": return x >> (int)(y & 63);
            case "==": return x == y;
            case "!=": return x != y;
            case "<": return x < y;
            case ">": return x > y;
            case "<=": return x <= y;
            case ">=": return x >= y;
            default: throw InvalidOperation(op, a, b);
        }
    }

    private static object DoubleOperation(double x, double y, string op, object a, object b) => op switch
    {
        "+" => x + y,
        "-" => x - y,
        "*" => x * y,
        "/" => x / y,
        "%" => x % y,
        "==" => x == y,
        "!=" => x != y,
        "<" => x < y,
        ">" => x > y,
        "<=" => x <= y,
        ">=" => x >= y,
        _ => throw InvalidOperation(op, a, b),
    };

    /// <summary>Equality of two non-null values that have no equality operator.</summary>
    public static bool InstancesAreEqual(object a, object b)
    {
        Type t = a.GetType();
        if (t != b.GetType()) return false;
        if (!isStruct(t)) return ReferenceEquals(a, b);
        foreach (FieldInfo f in InstanceFields(t))
        {
            if (!ToBool(Operation(f.GetValue(a), f.GetValue(b), "==")))
                return false;
        }
        return true;
    }

    /// <summary>The method group of the user operator for an operator text on a type; null for an operator without one.</summary>
    public static MethodDesc? ResolveOperator(string operatorStr, Type type) =>
        _operatorNames.TryGetValue(operatorStr, out string? name) ? ResolveMethod(type, name) : null;

    // ---------------------------------------------------------------- conversions

    /// <summary>The run time's standard conversion to bool, as conditions read values.</summary>
    public static bool ToBool(object? value) => value switch
    {
        null => false,
        bool b => b,
        string s => bool.Parse(s),
        _ => Convert.ToBoolean(value, CultureInfo.InvariantCulture),
    };

    /// <summary>A value's standard text form, numbers in the invariant culture.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The value converted to the wanted type.</summary>
    public static object? ConvertType(object? obj, Type wantedType)
    {
        if (obj == null) return null;
        Type t = obj.GetType();
        if (t == wantedType || wantedType == typeof(object)) return obj;
        // the script's own numbers into the commonest declared types, as the standard conversion below gives them
        if (obj is long l)
        {
            if (wantedType == typeof(int) && l >= int.MinValue && l <= int.MaxValue) return Interpreter.SmallBoxes.Of((int)l);
            if (wantedType == typeof(double)) return (double)l;
        }
        else if (obj is int i)
        {
            if (wantedType == typeof(long)) return Interpreter.SmallBoxes.Of((long)i);
            if (wantedType == typeof(double)) return (double)i;
        }
        if (wantedType == typeof(string)) return ToText(obj);
        if (wantedType.IsEnum) return ToEnum(obj, wantedType);
        if (IsConvertibleKind(t) && IsConvertibleKind(wantedType))
        {
            object value = obj is Enum ? Convert.ChangeType(obj, Enum.GetUnderlyingType(t), CultureInfo.InvariantCulture) : obj;
            return Convert.ChangeType(value, wantedType, CultureInfo.InvariantCulture);
        }
        if (wantedType.IsAssignableFrom(t)) return obj;
        if (GetCast(t, wantedType) != null) return ConvertCast(obj, wantedType);
        throw new ScriptException("Cannot convert " + t.FullName + " to " + wantedType.FullName);
    }

    private static object ToEnum(object obj, Type enumType)
    {
        object number = obj switch
        {
            bool b => b ? 1L : 0L,
            char c => (long)c,
            Enum => Convert.ChangeType(obj, Enum.GetUnderlyingType(obj.GetType()), CultureInfo.InvariantCulture),
            sbyte or byte or short or ushort or int or uint or long or ulong => obj,
            _ => throw new ArgumentException("Cannot make a " + enumType.FullName + " of " + obj.GetType().FullName),
        };
        return Enum.ToObject(enumType, number);
    }

    private static bool IsConvertibleKind(Type t) =>
        t.IsEnum || _rankOf.ContainsKey(t) || t == typeof(bool) || t == typeof(string) || t == typeof(DateTime);

    /// <summary>How well a value of type <paramref name="ta"/> (null for a null value) fits where <paramref name="tb"/> is wanted; lower is better.</summary>
    public static int ConversionScore(Type? ta, Type tb)
    {
        if (ta == tb) return 0;
        if (tb.IsByRef || tb.IsPointer) return NoFit;
        if (ta == null)
            return (!tb.IsValueType && !tb.IsInterface) || Nullable.GetUnderlyingType(tb) != null ? 0 : NoFit;
        if (tb == typeof(string)) return 10;
        if (tb.IsAssignableFrom(ta)) return 1;
        if (_rankOf.TryGetValue(ta, out int ra) && _rankOf.TryGetValue(tb, out int rb)) return Math.Abs(ra - rb);
        return CanConvertCast(ta, tb) ? 50 : NoFit;
    }

    /// <summary>A value type that is neither primitive nor an enumeration (decimal, dates, vectors, colours...).</summary>
    public static bool isStruct(Type t) => t.IsValueType && !t.IsPrimitive && !t.IsEnum;

    /// <summary>A struct value copied field by field into <paramref name="dest"/>, or into a new instance when that does not fit.</summary>
    /// <remarks>Kept from scripts themselves: it copies hidden fields too.</remarks>
    [SunnyParcels.Engine.ScriptHidden]
    public static object ShallowCopyValues(object obj, object? dest)
    {
        Type t = obj.GetType();
        if (dest == null || dest.GetType() != t) dest = Activator.CreateInstance(t)!;
        foreach (FieldInfo f in InstanceFields(t)) f.SetValue(dest, f.GetValue(obj));
        return dest;
    }

    private static readonly Dictionary<Type, FieldInfo[]> _fieldsCache = new();

    private static FieldInfo[] InstanceFields(Type t)
    {
        if (!_fieldsCache.TryGetValue(t, out FieldInfo[]? fields))
        {
            fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            _fieldsCache[t] = fields;
        }
        return fields;
    }

    public static Type? GetType(object? v) => v?.GetType();

    public static Type?[] GetTypes(object?[] values)
    {
        var types = new Type?[values.Length];
        for (int i = 0; i < values.Length; i++) types[i] = values[i]?.GetType();
        return types;
    }

    /// <summary>The array type of rank <paramref name="v"/> over <paramref name="ta"/>.</summary>
    public static Type? MakeArrayType(Type ta, int v)
    {
        if (ta.IsValueType) return v == 1 ? ta.MakeArrayType() : ta.MakeArrayType(v);
        return ResolveType(ta.FullName + "[" + new string(',', Math.Max(0, v - 1)) + "]");
    }
}
