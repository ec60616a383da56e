using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using E = System.Linq.Expressions.Expression;
using ParameterExpression = System.Linq.Expressions.ParameterExpression;

namespace Zorvex.Interpreter;

/// <summary>
/// The second tier of an expression script: once an expression has run <see cref="RunsBefore"/> times through its
/// node delegates, its tree is compiled again into one typed method, for the types its variables held then. The
/// method reads those variables unboxed, computes in longs, doubles, bools and strings, calls the overloads the
/// first tier chose, and boxes only what it hands back (a number it gave last time comes back in the same box).
/// <para>
/// Only expressions without side effects are compiled: literals, variables, arithmetic, comparisons, logical
/// operators, string concatenation, casts between the script's numbers and strings, conditionals, and calls of the
/// standard maths functions. Running such an expression again changes nothing, so whenever the compiled method cannot
/// give the first tier's answer, the first tier evaluates the expression instead: when a variable holds a value of
/// another type than when it was compiled (the method then gives up before computing anything), and when anything
/// fails (a division by zero, a conversion out of range, a string too long): the first tier meets the same failure
/// and reports it with its own messages and log lines.
/// </para>
/// <para>
/// The names the expression uses are bound to the variables (or types) they found from the scope the script last
/// ran in. The binding holds while no declaration changed any scope and the using table did not change; after such a
/// change, or in another scope, the names are looked up again, and the compiled method is dropped when one of them
/// now finds something else.
/// </para>
/// </summary>
internal sealed class HotExpression
{
    /// <summary>The runs through the node delegates before an expression is compiled into one method.</summary>
    internal const int RunsBefore = 64;

    // Taller or larger trees stay in the first tier: compiling them would cost more than they run.
    private const int MaxHeight = 24;
    private const int MaxNodes = 200;

    private delegate bool Code(ExecutionContext scope, LocalVariable?[] slots, out object? result);

    private readonly Code _code;
    // Per name: the name, the type it found (null: it found a variable), and the variable found.
    private readonly string[] _names;
    private readonly Type?[] _types;
    private readonly LocalVariable?[] _slots;
    private ExecutionContext? _scope;
    private int _declarations;
    private int _usings;

    private HotExpression(Code code, string[] names, Type?[] types, LocalVariable?[] slots, ExecutionContext scope)
    {
        _code = code;
        _names = names;
        _types = types;
        _slots = slots;
        _scope = scope;
        _declarations = ExecutionContext.Declarations;
        _usings = ScriptContext.UsingsVersion;
    }

    /// <summary>Whether this process compiles code at run time (otherwise a compiled tree would only be interpreted).</summary>
    internal static bool Available => RuntimeFeature.IsDynamicCodeCompiled;

    /// <summary>
    /// Runs the compiled method: false when the first tier must evaluate the expression instead (a variable holds
    /// another type, or a name now finds something else than the method was compiled for; the caller then drops the
    /// method). A failure of the method passes to the caller, which evaluates the expression through the first tier.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryRun(ExecutionContext scope, out object? result)
    {
        if (ReferenceEquals(scope, _scope) && _declarations == ExecutionContext.Declarations && _usings == ScriptContext.UsingsVersion)
            return _code(scope, _slots, out result);
        return Rebind(scope, out result);
    }

    private bool Rebind(ExecutionContext scope, out object? result)
    {
        result = null;
        bool usingsChanged = _usings != ScriptContext.UsingsVersion;
        for (int i = 0; i < _names.Length; i++)
        {
            LocalVariable? v = scope.GetVariable(_names[i]);
            if (_types[i] == null)
            {
                if (v == null) return Fail();
                _slots[i] = v;
                continue;
            }
            if (v != null || (usingsChanged && !ResolvesTo(_names[i], _types[i]!))) return Fail();
        }
        _scope = scope;
        _declarations = ExecutionContext.Declarations;
        _usings = ScriptContext.UsingsVersion;
        return _code(scope, _slots, out result);
    }

    private bool Fail()
    {
        // the slots keep no variable of a scope the method no longer runs in
        Array.Clear(_slots);
        _scope = null;
        return false;
    }

    private static bool ResolvesTo(string name, Type type)
    {
        try
        {
            return TypeConversions.ResolveType(name) == type;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>
    /// The expression compiled for the names as they are found from <paramref name="scope"/> and the types their
    /// variables hold now, or null when it has a part this tier does not compile (the first tier keeps it).
    /// </summary>
    public static HotExpression? TryCompile(ASTNode root, ExecutionContext scope)
    {
        if (!Available || TreeShape.Height(root) > MaxHeight) return null;
        var builder = new Builder(scope);
        try
        {
            return builder.Compile(root);
        }
        catch (Unsupported)
        {
            return null;
        }
    }

    private sealed class Unsupported : Exception;

    // The kinds of values the method computes with.
    // Other: a literal of any other type (null, a char...), only handed back or written into a text.
    private enum Kind { Long, Int, Double, Float, Bool, String, Other }

    private static Type ClrType(Kind k) => k switch
    {
        Kind.Long => typeof(long),
        Kind.Int => typeof(int),
        Kind.Double => typeof(double),
        Kind.Float => typeof(float),
        Kind.Bool => typeof(bool),
        Kind.String => typeof(string),
        _ => typeof(object),
    };

    private static Kind? KindOf(object? value) => value switch
    {
        long => Kind.Long,
        int => Kind.Int,
        double => Kind.Double,
        float => Kind.Float,
        bool => Kind.Bool,
        string => Kind.String,
        _ => null,
    };

    private static Kind? KindOf(Type t) =>
        t == typeof(long) ? Kind.Long : t == typeof(int) ? Kind.Int : t == typeof(double) ? Kind.Double
        : t == typeof(float) ? Kind.Float : t == typeof(bool) ? Kind.Bool : t == typeof(string) ? Kind.String : null;

    private static bool IsNumber(Kind k) => k is Kind.Long or Kind.Int or Kind.Double or Kind.Float;

    private static bool IsInteger(Kind k) => k is Kind.Long or Kind.Int;

    // A value: its code and kind; a literal's value; the parts of a concatenation (flattened into an enclosing one).
    private readonly record struct Value(E Code, Kind Kind, object? Constant = null, bool IsConstant = false, List<E>? Parts = null);

    private sealed class Builder(ExecutionContext scope)
    {
        private readonly List<string> _names = new();
        private readonly List<Type?> _types = new();
        private readonly List<LocalVariable?> _slots = new();
        private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
        private readonly List<ParameterExpression> _locals = new();
        private readonly List<ParameterExpression?> _slotLocals = new();
        private readonly List<E> _prologue = new();
        private readonly ParameterExpression _scope = E.Parameter(typeof(ExecutionContext), "scope");
        private readonly ParameterExpression _slotArray = E.Parameter(typeof(LocalVariable?[]), "slots");
        private readonly ParameterExpression _result = E.Parameter(typeof(object).MakeByRefType(), "result");
        private readonly System.Linq.Expressions.LabelTarget _return = E.Label(typeof(bool), "done");
        private bool _calls;
        private int _nodes;

        public HotExpression Compile(ASTNode root)
        {
            E result;
            if (IsPlainName(root) && Bind(((IdentifierNode)root).name) is { } slot && _types[slot] == null)
            {
                // a lone variable hands back its value as the first tier does, whatever it holds
                result = E.Property(E.ArrayIndex(_slotArray, E.Constant(slot)), nameof(LocalVariable.currentValue));
            }
            else
            {
                result = Boxed(Of(root));
            }
            var body = new List<E>(_prologue);
            if (_calls) body.Add(E.Assign(E.Field(_scope, nameof(ExecutionContext.callerInstance)), E.Constant(null, typeof(object))));
            body.Add(E.Assign(_result, result));
            body.Add(E.Label(_return, E.Constant(true)));
            var lambda = E.Lambda<Code>(E.Block(typeof(bool), _locals, body), _scope, _slotArray, _result);
            return new HotExpression(lambda.Compile(), _names.ToArray(), _types.ToArray(), _slots.ToArray(), scope);
        }

        private static bool IsPlainName(ASTNode node) =>
            node.GetType() == typeof(IdentifierNode) && ((IdentifierNode)node).name is { } name
            && !name.StartsWith('@') && !name.Contains('/') && !name.StartsWith('$');

        /// <summary>The slot of a name: what it finds from the scope now (a variable, else a type), or unsupported.</summary>
        private int? Bind(string name)
        {
            if (_index.TryGetValue(name, out int i)) return i;
            LocalVariable? v = scope.GetVariable(name);
            Type? type = null;
            if (v == null)
            {
                try
                {
                    type = TypeConversions.ResolveType(name);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    type = null;
                }
                if (type == null) return null; // a scene object or a failure: the first tier's
            }
            i = _names.Count;
            _names.Add(name);
            _types.Add(type);
            _slots.Add(v);
            _slotLocals.Add(null);
            _index[name] = i;
            return i;
        }

        private Value Of(ASTNode? node)
        {
            if (node == null || ++_nodes > MaxNodes) throw new Unsupported();
            Type t = node.GetType();
            if (t == typeof(LitteralNode)) return Constant(((LitteralNode)node).value);
            if (t == typeof(IdentifierNode)) return Variable((IdentifierNode)node);
            if (t == typeof(BinaryOperatorNode)) return Binary((BinaryOperatorNode)node);
            if (t == typeof(UnaryOperatorNode)) return Unary((UnaryOperatorNode)node);
            if (t == typeof(CastOperatorNode)) return Cast((CastOperatorNode)node);
            if (t == typeof(ConditionalExpression)) return Ternary((ConditionalExpression)node);
            if (t == typeof(MethodCallNode)) return Call((MethodCallNode)node);
            throw new Unsupported();
        }

        private static Value Constant(object? value)
        {
            Kind k = KindOf(value) ?? Kind.Other;
            return new Value(E.Constant(value, ClrType(k)), k, value, true);
        }

        private Value Variable(IdentifierNode n)
        {
            if (!IsPlainName(n) || Bind(n.name) is not { } slot || _types[slot] != null) throw new Unsupported();
            ParameterExpression? local = _slotLocals[slot];
            if (local == null)
            {
                LocalVariable v = _slots[slot]!;
                Kind k = (v.Unboxed(out _, out _) switch
                {
                    LocalVariable.Long => Kind.Long,
                    LocalVariable.Int => Kind.Int,
                    LocalVariable.Double => Kind.Double,
                    _ => KindOf(v.currentValue),
                }) ?? throw new Unsupported();
                local = E.Variable(ClrType(k), n.name);
                _locals.Add(local);
                _slotLocals[slot] = local;
                // read (and checked for its type) once, before anything is computed
                MethodInfo read = typeof(Reads).GetMethod(k.ToString())!;
                _prologue.Add(E.IfThen(E.Not(E.Call(read, E.ArrayIndex(_slotArray, E.Constant(slot)), local)), E.Return(_return, E.Constant(false))));
            }
            return new Value(local, KindOf(local.Type)!.Value);
        }

        private Value Binary(BinaryOperatorNode n)
        {
            string op = n.operatorStr;
            if (op is "&&" or "||")
            {
                Value a = Of(n.expressionA), b = Of(n.expressionB);
                if (a.Kind != Kind.Bool || b.Kind != Kind.Bool) throw new Unsupported();
                return new Value(op == "&&" ? E.AndAlso(a.Code, b.Code) : E.OrElse(a.Code, b.Code), Kind.Bool);
            }
            if (op is not ("+" or "-" or "*" or "/" or "%" or "<" or ">" or "<=" or ">=" or "==" or "!=")) throw new Unsupported();
            Value x = Of(n.expressionA), y = Of(n.expressionB);
            if (op == "+" && (x.Kind == Kind.String || y.Kind == Kind.String)) return Concatenation(x, y);
            if (!IsNumber(x.Kind) || !IsNumber(y.Kind)) throw new Unsupported();
            bool integers = IsInteger(x.Kind) && IsInteger(y.Kind);
            Type wide = integers ? typeof(long) : typeof(double);
            E l = Widen(x, wide), r = Widen(y, wide);
            Kind result = integers ? Kind.Long : Kind.Double;
            return op switch
            {
                "+" => new Value(E.Add(l, r), result),
                "-" => new Value(E.Subtract(l, r), result),
                "*" => new Value(E.Multiply(l, r), result),
                "/" => new Value(integers ? E.Call(typeof(Reads).GetMethod(nameof(Reads.Divide))!, l, r) : E.Divide(l, r), result),
                "%" => new Value(integers ? E.Call(typeof(Reads).GetMethod(nameof(Reads.Remainder))!, l, r) : E.Modulo(l, r), result),
                "<" => new Value(E.LessThan(l, r), Kind.Bool),
                ">" => new Value(E.GreaterThan(l, r), Kind.Bool),
                "<=" => new Value(E.LessThanOrEqual(l, r), Kind.Bool),
                ">=" => new Value(E.GreaterThanOrEqual(l, r), Kind.Bool),
                "==" => new Value(E.Equal(l, r), Kind.Bool),
                _ => new Value(E.NotEqual(l, r), Kind.Bool),
            };
        }

        /// <summary>A number as a long (integers) or a double (anything floating), as the operators compute.</summary>
        private static E Widen(Value v, Type wide)
        {
            if (v.Code.Type == wide) return v.Code;
            if (v.IsConstant) return E.Constant(wide == typeof(long) ? Convert.ToInt64(v.Constant, CultureInfo.InvariantCulture) : ToDouble(v.Constant!), wide);
            // an int reaches a double through the long the first tier makes of it: the same number
            return E.Convert(v.Code, wide);
        }

        private static double ToDouble(object constant) => constant switch
        {
            long l => l,
            int i => i,
            float f => f,
            _ => (double)constant,
        };

        /// <summary>
        /// A <c>+</c> with a string operand: the texts of both joined, a concatenation of concatenations into one, its
        /// length checked once (a text too long fails here, and the first tier reports it).
        /// </summary>
        private static Value Concatenation(Value a, Value b)
        {
            var parts = new List<E>();
            parts.AddRange(a.Parts ?? [Text(a)]);
            parts.AddRange(b.Parts ?? [Text(b)]);
            E joined = parts.Count switch
            {
                2 => E.Call(typeof(Reads).GetMethod(nameof(Reads.Concat), [typeof(string), typeof(string)])!, parts[0], parts[1]),
                3 => E.Call(typeof(Reads).GetMethod(nameof(Reads.Concat), [typeof(string), typeof(string), typeof(string)])!, parts[0], parts[1], parts[2]),
                4 => E.Call(typeof(Reads).GetMethod(nameof(Reads.Concat), [typeof(string), typeof(string), typeof(string), typeof(string)])!, parts[0], parts[1], parts[2], parts[3]),
                _ => E.Call(typeof(Reads).GetMethod(nameof(Reads.Concat), [typeof(string[])])!, E.NewArrayInit(typeof(string), parts)),
            };
            return new Value(joined, Kind.String, Parts: parts);
        }

        /// <summary>A part of a concatenation as its text (TypeConversions.ToText); a literal's text is made now.</summary>
        private static E Text(Value v)
        {
            // null fails in the first tier's concatenation
            if (v.IsConstant) return E.Constant(TypeConversions.ToText(v.Constant ?? throw new Unsupported()), typeof(string));
            if (v.Kind == Kind.String) return v.Code;
            if (v.Kind == Kind.Other) throw new Unsupported();
            return E.Call(typeof(Reads).GetMethod(nameof(Reads.Text), [v.Code.Type])!, v.Code);
        }

        private Value Unary(UnaryOperatorNode n)
        {
            Value v = Of(n.expression);
            switch (n.operatorStr)
            {
                case "!" when v.Kind == Kind.Bool:
                    return new Value(E.Not(v.Code), Kind.Bool);
                case "-" when IsNumber(v.Kind):
                    {
                        // 0 - value, as the first tier computes it (so that -(0.0) is 0.0)
                        bool integer = IsInteger(v.Kind);
                        Type wide = integer ? typeof(long) : typeof(double);
                        return new Value(E.Subtract(E.Constant(integer ? 0L : (object)0.0, wide), Widen(v, wide)), integer ? Kind.Long : Kind.Double);
                    }
                default:
                    throw new Unsupported();
            }
        }

        private Value Cast(CastOperatorNode n)
        {
            Value v = Of(n.expression);
            if (KindOf(n.castType) is not { } target || (v.Kind == Kind.Other && !v.IsConstant)) throw new Unsupported();
            return Converted(v, n.castType, target);
        }

        /// <summary>The value converted to a type as TypeConversions.ConvertType converts it.</summary>
        private static Value Converted(Value v, Type type, Kind target)
        {
            if (v.Kind == target) return v;
            if (v.IsConstant)
            {
                object? converted;
                try
                {
                    converted = TypeConversions.ConvertType(v.Constant, type);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    throw new Unsupported(); // fails when it runs, in the first tier
                }
                return Constant(converted);
            }
            // the conversions the general rules make in plain casts: widening integers, integers and floats into doubles
            if ((v.Kind == Kind.Int && target is Kind.Long or Kind.Double) || (v.Kind == Kind.Long && target == Kind.Double)
                || (v.Kind == Kind.Float && target == Kind.Double))
                return new Value(E.Convert(v.Code, type), target);
            if (target == Kind.String && IsNumber(v.Kind) || v.Kind == Kind.Bool && target == Kind.String)
                return new Value(E.Call(typeof(Reads).GetMethod(nameof(Reads.Text), [v.Code.Type])!, v.Code), Kind.String);
            // anything else through the general conversion itself
            E general = E.Call(typeof(TypeConversions).GetMethod(nameof(TypeConversions.ConvertType))!, E.Convert(v.Code, typeof(object)), E.Constant(type, typeof(Type)));
            return new Value(E.Convert(general, type), target);
        }

        private Value Ternary(ConditionalExpression n)
        {
            Value c = Of(n.condition), a = Of(n.trueExpression), b = Of(n.falseExpression);
            if (c.Kind != Kind.Bool || a.Kind != b.Kind) throw new Unsupported();
            return new Value(E.Condition(c.Code, a.Code, b.Code), a.Kind);
        }

        /// <summary>
        /// A call of a standard maths function through a type name, with the overload the first tier chose at this
        /// place (after its first run), as many arguments as it has parameters, each converted as the first tier
        /// converts it.
        /// </summary>
        private Value Call(MethodCallNode n)
        {
            if (n.method is not MemberAccessNode member || member.variable is not IdentifierNode target || !IsPlainName(target)) throw new Unsupported();
            if (Bind(target.name) is not { } slot || _types[slot] is not { } type || !member.ReadsGroupOf(type)) throw new Unsupported();
            MethodInfo? m = n.PlainMethod;
            if (m == null || !m.IsStatic || (m.DeclaringType != typeof(Math) && m.DeclaringType != typeof(MathF))) throw new Unsupported();
            ParameterInfo[] ps = MethodDesc.ParametersOf(m);
            if (ps.Length != n.parametters.Count || KindOf(m.ReturnType) is not { } result) throw new Unsupported();
            var args = new E[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                Type p = ps[i].ParameterType;
                if (KindOf(p) is not { } wanted) throw new Unsupported();
                args[i] = Converted(Of(n.parametters[i]), p, wanted).Code;
            }
            _calls = true;
            return new Value(E.Call(m, args), result);
        }

        /// <summary>The value as the object the first tier hands back.</summary>
        private static E Boxed(Value v)
        {
            if (v.IsConstant) return E.Constant(v.Constant, typeof(object));
            return v.Kind switch
            {
                Kind.String or Kind.Other => v.Code,
                Kind.Bool => E.Call(typeof(NodeCompiler).GetMethod(nameof(NodeCompiler.Box), BindingFlags.Static | BindingFlags.NonPublic, [typeof(bool)])!, v.Code),
                _ => E.Call(E.Constant(new LastBox()), typeof(LastBox).GetMethod(nameof(LastBox.Of), [v.Code.Type])!, v.Code),
            };
        }
    }

    /// <summary>
    /// The box of the number the method handed back last: the same number comes back in the same box (boxed numbers
    /// are never changed, and the first tier shares the boxes of small integers the same way).
    /// </summary>
    private sealed class LastBox
    {
        private object? _box;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public object Of(long value)
        {
            if ((ulong)(value + 128) <= 1023 + 128) return SmallBoxes.Of(value);
            object? last = _box;
            if (last is long l && l == value) return last;
            return _box = value;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public object Of(int value)
        {
            if ((uint)(value + 128) <= 1023 + 128) return SmallBoxes.Of(value);
            object? last = _box;
            if (last is int i && i == value) return last;
            return _box = value;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public object Of(double value)
        {
            object? last = _box;
            if (last is double d && BitConverter.DoubleToInt64Bits(d) == BitConverter.DoubleToInt64Bits(value)) return last;
            return _box = value;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public object Of(float value)
        {
            object? last = _box;
            if (last is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return last;
            return _box = value;
        }
    }

    /// <summary>What the compiled methods call: typed reads of variables and the operators' own rules.</summary>
    internal static class Reads
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Long(LocalVariable v, out long value)
        {
            byte k = v.Unboxed(out long bits, out _);
            if (k == LocalVariable.Long)
            {
                value = bits;
                return true;
            }
            if (k == 0 && v.currentValue is long boxed)
            {
                value = boxed;
                return true;
            }
            value = 0;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Int(LocalVariable v, out int value)
        {
            byte k = v.Unboxed(out long bits, out _);
            if (k == LocalVariable.Int)
            {
                value = (int)bits;
                return true;
            }
            if (k == 0 && v.currentValue is int boxed)
            {
                value = boxed;
                return true;
            }
            value = 0;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Double(LocalVariable v, out double value)
        {
            byte k = v.Unboxed(out _, out double d);
            if (k == LocalVariable.Double)
            {
                value = d;
                return true;
            }
            if (k == 0 && v.currentValue is double boxed)
            {
                value = boxed;
                return true;
            }
            value = 0;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Float(LocalVariable v, out float value)
        {
            if (v.Unboxed(out _, out _) == 0 && v.currentValue is float boxed)
            {
                value = boxed;
                return true;
            }
            value = 0;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool Bool(LocalVariable v, out bool value)
        {
            if (v.Unboxed(out _, out _) == 0 && v.currentValue is bool boxed)
            {
                value = boxed;
                return true;
            }
            value = false;
            return false;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static bool String(LocalVariable v, out string value)
        {
            if (v.Unboxed(out _, out _) == 0 && v.currentValue is string boxed)
            {
                value = boxed;
                return true;
            }
            value = "";
            return false;
        }

        // the integer operators' rules (TypeConversions.LongOperation): no trap on long.MinValue / -1
        public static long Divide(long x, long y) => y == -1 ? unchecked(-x) : x / y;

        public static long Remainder(long x, long y) => y == -1 ? 0 : x % y;

        // TypeConversions.ToText of each kind
        public static string Text(long v) => v.ToString(null, CultureInfo.InvariantCulture);

        public static string Text(int v) => v.ToString(null, CultureInfo.InvariantCulture);

        public static string Text(double v) => v.ToString(null, CultureInfo.InvariantCulture);

        public static string Text(float v) => v.ToString(null, CultureInfo.InvariantCulture);

        public static string Text(bool v) => v.ToString();

        public static string Concat(string a, string b)
        {
            EvaluationGuard.CheckLength((long)a.Length + b.Length, "a string");
            return string.Concat(a, b);
        }

        public static string Concat(string a, string b, string c)
        {
            EvaluationGuard.CheckLength((long)a.Length + b.Length + c.Length, "a string");
            return string.Concat(a, b, c);
        }

        public static string Concat(string a, string b, string c, string d)
        {
            EvaluationGuard.CheckLength((long)a.Length + b.Length + c.Length + d.Length, "a string");
            return string.Concat(a, b, c, d);
        }

        public static string Concat(string[] parts)
        {
            long length = 0;
            foreach (string p in parts) length += p.Length;
            EvaluationGuard.CheckLength(length, "a string");
            return string.Concat(parts);
        }
    }
}
