using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

internal static partial class NodeCompiler
{
    // ---------------------------------------------------------------- typed paths of the operators
    // Integers compute as 64-bit values and anything with a floating operand as a double (see TypeConversions);
    // the paths below give the same results for those operands without the general dispatch. Every other
    // operand (strings, nulls, enumerations, structs, the other integer types) takes TypeConversions.Operation.

    private interface IArithmetic
    {
        static abstract long Longs(long x, long y);
        static abstract double Doubles(double x, double y);
    }

    private interface IComparison
    {
        static abstract bool Longs(long x, long y);
        static abstract bool Doubles(double x, double y);
    }

    private struct Add : IArithmetic
    {
        public static long Longs(long x, long y) => unchecked(x + y);
        public static double Doubles(double x, double y) => x + y;
    }

    private struct Subtract : IArithmetic
    {
        public static long Longs(long x, long y) => unchecked(x - y);
        public static double Doubles(double x, double y) => x - y;
    }

    private struct Multiply : IArithmetic
    {
        public static long Longs(long x, long y) => unchecked(x * y);
        public static double Doubles(double x, double y) => x * y;
    }

    private struct Divide : IArithmetic
    {
        public static long Longs(long x, long y) => y == -1 ? unchecked(-x) : x / y;
        public static double Doubles(double x, double y) => x / y;
    }

    private struct Remainder : IArithmetic
    {
        public static long Longs(long x, long y) => y == -1 ? 0 : x % y;
        public static double Doubles(double x, double y) => x % y;
    }

    private struct Less : IComparison
    {
        public static bool Longs(long x, long y) => x < y;
        public static bool Doubles(double x, double y) => x < y;
    }

    private struct Greater : IComparison
    {
        public static bool Longs(long x, long y) => x > y;
        public static bool Doubles(double x, double y) => x > y;
    }

    private struct LessOrEqual : IComparison
    {
        public static bool Longs(long x, long y) => x <= y;
        public static bool Doubles(double x, double y) => x <= y;
    }

    private struct GreaterOrEqual : IComparison
    {
        public static bool Longs(long x, long y) => x >= y;
        public static bool Doubles(double x, double y) => x >= y;
    }

    private struct Equal : IComparison
    {
        public static bool Longs(long x, long y) => x == y;
        public static bool Doubles(double x, double y) => x == y;
    }

    private struct NotEqual : IComparison
    {
        public static bool Longs(long x, long y) => x != y;
        public static bool Doubles(double x, double y) => x != y;
    }

    /// <summary>1: an integer computing as a 64-bit one (long, int); 2: a floating value (double, float); 0: anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Kind(object? o, out long l, out double d)
    {
        if (o is long x)
        {
            l = x;
            d = 0;
            return 1;
        }
        if (o is int i)
        {
            l = i;
            d = 0;
            return 1;
        }
        if (o is double y)
        {
            l = 0;
            d = y;
            return 2;
        }
        if (o is float f)
        {
            l = 0;
            d = f;
            return 2;
        }
        l = 0;
        d = 0;
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static object? Arithmetic<T>(object? a, object? b, string op) where T : struct, IArithmetic
    {
        int ka = Kind(a, out long la, out double da);
        if (ka != 0)
        {
            int kb = Kind(b, out long lb, out double db);
            if (ka == 1 && kb == 1) return SmallBoxes.Of(T.Longs(la, lb));
            if (kb != 0) return T.Doubles(ka == 1 ? la : da, kb == 1 ? lb : db);
        }
        return TypeConversions.Operation(a, b, op);
    }

    /// <summary>The comparison as a bool when both operands take a typed path; otherwise false with the general result.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryCompare<T>(object? a, object? b, out bool result) where T : struct, IComparison
    {
        int ka = Kind(a, out long la, out double da);
        if (ka != 0)
        {
            int kb = Kind(b, out long lb, out double db);
            if (ka == 1 && kb == 1)
            {
                result = T.Longs(la, lb);
                return true;
            }
            if (kb != 0)
            {
                result = T.Doubles(ka == 1 ? la : da, kb == 1 ? lb : db);
                return true;
            }
        }
        result = false;
        return false;
    }

    private static Func<object?, object?, object?>? Operator(string op) => op switch
    {
        "+" => (a, b) => Arithmetic<Add>(a, b, "+"),
        "-" => (a, b) => Arithmetic<Subtract>(a, b, "-"),
        "*" => (a, b) => Arithmetic<Multiply>(a, b, "*"),
        "/" => (a, b) => Arithmetic<Divide>(a, b, "/"),
        "&" => (a, b) => TypeConversions.Operation(a, b, "&"),
        "|" => (a, b) => TypeConversions.Operation(a, b, "|"),
        _ => null,
    };

    // ---------------------------------------------------------------- operator nodes

    private static Func<ExecutionContext, object?> Binary(BinaryOperatorNode n)
    {
        if (n.expressionA == null || n.expressionB == null) return n.EvaluateLogged;
        string op = n.operatorStr;
        if (op is "&&" or "||")
        {
            Func<ExecutionContext, bool> truth = Condition(n);
            return ctx => Box(truth(ctx));
        }
        if (op is "??" or "is" or "as") return n.EvaluateLogged;
        return op switch
        {
            "+" => Pair(new ArithmeticCode<Add>(n), n.expressionA, n.expressionB),
            "-" => Pair(new ArithmeticCode<Subtract>(n), n.expressionA, n.expressionB),
            "*" => Pair(new ArithmeticCode<Multiply>(n), n.expressionA, n.expressionB),
            "/" => Pair(new ArithmeticCode<Divide>(n), n.expressionA, n.expressionB),
            "%" => Pair(new ArithmeticCode<Remainder>(n), n.expressionA, n.expressionB),
            "<" => Pair(new ComparisonCode<Less>(n), n.expressionA, n.expressionB),
            ">" => Pair(new ComparisonCode<Greater>(n), n.expressionA, n.expressionB),
            "<=" => Pair(new ComparisonCode<LessOrEqual>(n), n.expressionA, n.expressionB),
            ">=" => Pair(new ComparisonCode<GreaterOrEqual>(n), n.expressionA, n.expressionB),
            "==" => Pair(new ComparisonCode<Equal>(n), n.expressionA, n.expressionB),
            "!=" => Pair(new ComparisonCode<NotEqual>(n), n.expressionA, n.expressionB),
            _ => General(n, Code(n.expressionA), Code(n.expressionB), op),
        };
    }

    private static Func<ExecutionContext, object?> General(BinaryOperatorNode n, Func<ExecutionContext, object?> a, Func<ExecutionContext, object?> b, string op) =>
        ctx =>
        {
            try
            {
                return TypeConversions.Operation(a(ctx), b(ctx), op);
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };

    // ---------------------------------------------------------------- operands
    // The operands of an operator are read in place when they are literals or variables (no call of their own
    // delegate), through their delegate otherwise; the operator's code is made for each pairing.

    private interface IOperand
    {
        object? Get(ExecutionContext ctx);
    }

    private readonly struct Constant(LitteralNode node) : IOperand
    {
        public object? Get(ExecutionContext ctx) => node.value;
    }

    private readonly struct Variable(IdentifierNode node, NameCache cache) : IOperand
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public object? Get(ExecutionContext ctx)
        {
            LocalVariable? v = cache.Find(ctx);
            return v != null ? v.currentValue : cache.Type() ?? node.EvaluateLogged(ctx);
        }
    }

    private readonly struct Compiled(Func<ExecutionContext, object?> code) : IOperand
    {
        public object? Get(ExecutionContext ctx) => code(ctx);
    }

    private interface IPairCode<R>
    {
        R Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand;
    }

    private static bool IsPlainName(ASTNode node) =>
        node.GetType() == typeof(IdentifierNode) && ((IdentifierNode)node).name is { } name
        && !name.StartsWith('@') && !name.Contains('/') && !name.StartsWith('$');

    private static R Pair<R>(IPairCode<R> code, ASTNode x, ASTNode y)
    {
        if (x.GetType() == typeof(LitteralNode)) return Second(code, new Constant((LitteralNode)x), y);
        if (IsPlainName(x)) return Second(code, new Variable((IdentifierNode)x, new NameCache(((IdentifierNode)x).name)), y);
        return Second(code, new Compiled(Code(x)), y);
    }

    private static R Second<R, A>(IPairCode<R> code, A a, ASTNode y) where A : struct, IOperand
    {
        if (y.GetType() == typeof(LitteralNode)) return code.Make(a, new Constant((LitteralNode)y));
        if (IsPlainName(y)) return code.Make(a, new Variable((IdentifierNode)y, new NameCache(((IdentifierNode)y).name)));
        return code.Make(a, new Compiled(Code(y)));
    }

    private sealed class ArithmeticCode<T>(BinaryOperatorNode n) : IPairCode<Func<ExecutionContext, object?>> where T : struct, IArithmetic
    {
        public Func<ExecutionContext, object?> Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand
        {
            string op = n.operatorStr;
            return ctx =>
            {
                try
                {
                    return Arithmetic<T>(a.Get(ctx), b.Get(ctx), op);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
    }

    private sealed class ComparisonCode<T>(BinaryOperatorNode n) : IPairCode<Func<ExecutionContext, object?>> where T : struct, IComparison
    {
        public Func<ExecutionContext, object?> Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand
        {
            string op = n.operatorStr;
            return ctx =>
            {
                try
                {
                    object? x = a.Get(ctx);
                    object? y = b.Get(ctx);
                    return TryCompare<T>(x, y, out bool result) ? Box(result) : TypeConversions.Operation(x, y, op);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
    }

    private sealed class ConditionCode<T>(BinaryOperatorNode n) : IPairCode<Func<ExecutionContext, bool>> where T : struct, IComparison
    {
        public Func<ExecutionContext, bool> Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand
        {
            string op = n.operatorStr;
            return ctx =>
            {
                object? general;
                try
                {
                    object? x = a.Get(ctx);
                    object? y = b.Get(ctx);
                    if (TryCompare<T>(x, y, out bool result)) return result;
                    general = TypeConversions.Operation(x, y, op);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
                return TypeConversions.ToBool(general);
            };
        }
    }

    /// <summary>
    /// A node read as a truth value, without boxing the bools of comparisons and logical operators. What the node
    /// yields is read as conditions read it (TypeConversions.ToBool), by the caller: a value that is no truth value
    /// fails in the node that asked for one.
    /// </summary>
    private static Func<ExecutionContext, bool> Condition(ASTNode node)
    {
        if (node.GetType() == typeof(BinaryOperatorNode))
        {
            var n = (BinaryOperatorNode)node;
            if (n.expressionA != null && n.expressionB != null)
            {
                switch (n.operatorStr)
                {
                    case "&&": return Logical(n, true);
                    case "||": return Logical(n, false);
                    case "<": return Condition<Less>(n);
                    case ">": return Condition<Greater>(n);
                    case "<=": return Condition<LessOrEqual>(n);
                    case ">=": return Condition<GreaterOrEqual>(n);
                    case "==": return Condition<Equal>(n);
                    case "!=": return Condition<NotEqual>(n);
                }
            }
        }
        else if (node.GetType() == typeof(UnaryOperatorNode) && ((UnaryOperatorNode)node).operatorStr == "!" && ((UnaryOperatorNode)node).expression != null)
        {
            var n = (UnaryOperatorNode)node;
            Func<ExecutionContext, bool> operand = Condition(n.expression!);
            return ctx =>
            {
                try
                {
                    return !operand(ctx);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
        Func<ExecutionContext, object?> code = Code(node);
        return ctx => TypeConversions.ToBool(code(ctx));
    }

    private static Func<ExecutionContext, bool> Logical(BinaryOperatorNode n, bool and)
    {
        Func<ExecutionContext, bool> a = Condition(n.expressionA!);
        Func<ExecutionContext, bool> b = Condition(n.expressionB!);
        return ctx =>
        {
            try
            {
                return and ? a(ctx) && b(ctx) : a(ctx) || b(ctx);
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, bool> Condition<T>(BinaryOperatorNode n) where T : struct, IComparison =>
        Pair(new ConditionCode<T>(n), n.expressionA!, n.expressionB!);

    private static Func<ExecutionContext, object?> Assignment(AssignmentNode n)
    {
        if (n.variable == null || n.expression == null) return n.EvaluateLogged;
        Func<ExecutionContext, object?> value = Code(n.expression);
        Func<ExecutionContext, object?, object?> set = Setter(n.variable);
        string op = n.operatorStr;
        if (op == "=")
        {
            return ctx =>
            {
                try
                {
                    return set(ctx, value(ctx));
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
        Func<object?, object?, object?>? apply = op.Length == 2 && op[1] == '=' ? Operator(op.Substring(0, 1)) : null;
        if (apply == null) return n.EvaluateLogged; // an operator the language does not handle fails in the node
        Func<ExecutionContext, object?> current = Code(n.variable);
        if (IsPlainName(n.variable))
        {
            // a variable found is read and written in place; a name that is none fails through its own node
            var target = (IdentifierNode)n.variable;
            var cache = new NameCache(target.name);
            return ctx =>
            {
                try
                {
                    object? right = value(ctx);
                    LocalVariable? variable = cache.Find(ctx);
                    if (variable == null) return set(ctx, apply(current(ctx), right));
                    return Store(target, variable, apply(variable.currentValue, right));
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
        return ctx =>
        {
            try
            {
                object? right = value(ctx);
                return set(ctx, apply(current(ctx), right));
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    /// <summary>A value stored into a variable as assigning its identifier does (converted to its type), failing as that node.</summary>
    private static object? Store(IdentifierNode target, LocalVariable variable, object? value)
    {
        try
        {
            object? converted = TypeConversions.ConvertType(value, variable.variableType);
            variable.SetValue(converted);
            return converted;
        }
        catch (Exception e) when (target.LogFailure(e, "Setting"))
        {
            throw new ScriptRuntimeException(e);
        }
    }

    private static Func<ExecutionContext, object?> Post(PostOperatorNode n)
    {
        if (n.expression == null || n.operatorStr is not ("++" or "--")) return n.EvaluateLogged;
        Func<ExecutionContext, object?> get = Code(n.expression);
        Func<ExecutionContext, object?, object?> set = Setter(n.expression);
        bool up = n.operatorStr == "++";
        if (IsPlainName(n.expression))
        {
            var target = (IdentifierNode)n.expression;
            var cache = new NameCache(target.name);
            return ctx =>
            {
                try
                {
                    LocalVariable? variable = cache.Find(ctx);
                    object? value = variable != null ? variable.currentValue : get(ctx);
                    object? changed = up ? Arithmetic<Add>(value, _intOne, "+") : Arithmetic<Subtract>(value, _intOne, "-");
                    if (variable != null) Store(target, variable, changed);
                    else set(ctx, changed);
                    return value;
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
        return ctx =>
        {
            try
            {
                object? value = get(ctx);
                set(ctx, up ? Arithmetic<Add>(value, _intOne, "+") : Arithmetic<Subtract>(value, _intOne, "-"));
                return value;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Unary(UnaryOperatorNode n)
    {
        if (n.expression == null) return n.EvaluateLogged;
        switch (n.operatorStr)
        {
            case "!":
            {
                Func<ExecutionContext, bool> truth = Condition(n);
                return ctx => Box(truth(ctx));
            }
            case "-":
            {
                Func<ExecutionContext, object?> operand = Code(n.expression);
                return ctx =>
                {
                    try
                    {
                        return Arithmetic<Subtract>(_intZero, operand(ctx), "-");
                    }
                    catch (Exception e) when (n.Fails(e))
                    {
                        throw new ScriptRuntimeException(e);
                    }
                };
            }
            case "++":
            case "--":
            {
                Func<ExecutionContext, object?> get = Code(n.expression);
                Func<ExecutionContext, object?, object?> set = Setter(n.expression);
                bool up = n.operatorStr == "++";
                return ctx =>
                {
                    try
                    {
                        object? value = get(ctx);
                        object? result = up ? Arithmetic<Add>(value, _intOne, "+") : Arithmetic<Subtract>(value, _intOne, "-");
                        set(ctx, result);
                        return result;
                    }
                    catch (Exception e) when (n.Fails(e))
                    {
                        throw new ScriptRuntimeException(e);
                    }
                };
            }
            default:
                return n.EvaluateLogged;
        }
    }
}
