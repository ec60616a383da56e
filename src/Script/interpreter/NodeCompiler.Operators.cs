/*
 * Turns operator, assignment and increment nodes of the script tree into delegates, so that the
 * choice by operator and operand shape is made once and not at each run. Pair and Second pick a
 * struct for each operand, and an IPairCode builds the delegate for that pairing. At run time each
 * operand gives a kind with an unboxed number or an object; Compute and TryCompare work on numbers
 * directly and leave other values to TypeConversions.Operation. Condition gives bools without
 * boxing, and Statement drops the result so that numbers can go straight into variables. Shapes
 * not handled here run through the node's own EvaluateLogged.
 */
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
        /// <summary>
        /// The members are static abstract and the implementers are structs, so a call such as
        /// T.Longs is bound for each struct type argument and needs neither an instance nor a
        /// delegate call.
        /// </summary>
        static abstract long Longs(long x, long y);
        static abstract double Doubles(double x, double y);
    }

    /// <summary>
    /// Same scheme as IArithmetic with a bool result, which lets ConditionCode hand on the answer
    /// without a box.
    /// </summary>
    private interface IComparison
    {
        static abstract bool Longs(long x, long y);
        static abstract bool Doubles(double x, double y);
    }

    private struct Add : IArithmetic
    {
        /// <summary>
        /// Integer arithmetic wraps on overflow, even in a checked build: long.MaxValue + 1 gives
        /// long.MinValue.
        /// </summary>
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
        /// <summary>
        /// Dividing long.MinValue by -1 throws in .NET because the result does not fit, so -1 is
        /// handled as a negation that wraps back to long.MinValue. A zero divisor still throws
        /// DivideByZeroException, which the calling delegate's catch handles; the double form gives
        /// an infinity or NaN instead. Integer division truncates: 7 / 2 is 3.
        /// </summary>
        public static long Longs(long x, long y) => y == -1 ? unchecked(-x) : x / y;
        public static double Doubles(double x, double y) => x / y;
    }

    private struct Remainder : IArithmetic
    {
        /// <summary>
        /// A remainder by -1 is 0 for every integer, and answering it here avoids the overflow
        /// exception that long.MinValue % -1 can raise. A zero divisor throws for integers and
        /// gives NaN for doubles.
        /// </summary>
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
        /// <summary>
        /// Integers are compared as integers, not as doubles: 9007199254740993 and 9007199254740992
        /// differ here but would be equal after conversion to double.
        /// </summary>
        public static bool Longs(long x, long y) => x == y;
        public static bool Doubles(double x, double y) => x == y;
    }

    private struct NotEqual : IComparison
    {
        public static bool Longs(long x, long y) => x != y;
        /// <summary>
        /// NaN differs from everything, itself included, so this is true for NaN where the ordered
        /// comparisons and Equal are false.
        /// </summary>
        public static bool Doubles(double x, double y) => x != y;
    }

    /// <summary>1: an integer computing as a 64-bit one (long, int); 2: a floating value (double, float); 0: anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Kind(object? o, out long l, out double d)
    {
        int kind = Classify(o, out l, out d);
        // Folds the four kinds of Classify into two by their lowest bit: 3 (int) gives 2 - 1 = 1,
        // and 4 (float) gives 2 - 0 = 2. Zero has to be taken out first, since it is even and
        // would come out as 2.
        return kind == 0 ? 0 : 2 - (kind & 1);
    }

    /// <summary>
    /// The boxed counterpart of Compute, for callers that already hold objects. The result of two
    /// integers is a long even when both were ints, and a mixed pair is computed as doubles: 3 +
    /// 0.5 gives 3.5. If either value is no number, both go on unchanged to the general rules.
    /// </summary>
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

    /// <summary>
    /// Gives the operation behind a compound assignment, named without its equals sign. Null means
    /// that there is no such operation here ("%" is one case), and Assignment then leaves the whole
    /// node to its own evaluation.
    /// </summary>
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
        // A node lacking an operand is not compiled; its own evaluation decides what happens when
        // it runs.
        if (n.expressionA == null || n.expressionB == null) return n.EvaluateLogged;
        string op = n.operatorStr;
        if (op is "&&" or "||")
        {
            // The logical operators are built as a bool delegate on this same node and boxed only
            // at the end. This relies on ConditionOf having its own cases for && and ||.
            Func<ExecutionContext, bool> truth = Condition(n);
            return ctx => Box(truth(ctx));
        }
        // These three do not follow the pattern of computing two operand values and then combining
        // them by number, so the node evaluates them itself.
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

    /// <summary>
    /// Serves operators without a typed path. The left operand is evaluated before the right one,
    /// and both run inside the try, so a failure in an operand also passes through n.Fails. Where
    /// that filter returns false, the exception travels on as it was instead of being wrapped.
    /// </summary>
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
    // The operands of an operator are read as numbers where they are numbers, without boxing: literals and variables
    // in place (no call of their own delegate), arithmetic through its number form, anything else through its
    // delegate. The operator's code is made for each pairing. A number is told by its kind (see Classify): 1 long,
    // 2 double, 3 int, 4 float (odd: an integer computing as a 64-bit one, even: a floating value), 0 any other
    // value, given as the object; a number may come with its object too (o not null), or only as its value.

    internal delegate int NumberCode(ExecutionContext ctx, out long l, out double d, out object? o);

    /// <summary>
    /// Tests for exactly these four types, so null, short, decimal or a string gives 0. Both out
    /// values are set in each case, with zero in the one that does not apply; an int is widened
    /// into l and a float into d, and only the kind still tells the original type.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Classify(object? o, out long l, out double d)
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
            return 3;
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
            return 4;
        }
        l = 0;
        d = 0;
        return 0;
    }

    /// <summary>The value as an object: the one it came with, or a box of the number of its kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static object? AsObject(int kind, long l, double d, object? o)
    {
        // With kind 0 the object is the value itself, even when it is null, so null must be
        // returned here and not boxed as a number. With another kind, null only means that no box
        // has been made yet.
        if (o != null || kind == 0) return o;
        return kind switch
        {
            1 => SmallBoxes.Of(l),
            3 => SmallBoxes.Of((int)l),
            2 => d,
            _ => (float)d,
        };
    }

    /// <summary>A variable's value as a number (its unboxed value when it holds one) or as its object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Read(LocalVariable v, out long l, out double d, out object? o)
    {
        // The unboxed form is asked for first; kind 0 means the variable holds none, and its
        // currentValue is then classified. A null o next to a nonzero kind tells callers that they
        // must use l or d, or go through AsObject.
        byte k = v.Unboxed(out l, out d);
        if (k != 0)
        {
            o = null;
            return k; // LocalVariable's kinds are these
        }
        o = v.currentValue;
        return Classify(o, out l, out d);
    }

    /// <summary>
    /// Stores a number into a variable unboxed where converting it to the variable's type gives that number back
    /// (as TypeConversions.ConvertType would); false when the value must take the general conversion.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryStore(LocalVariable v, int kind, long l, double d)
    {
        // The variable's declared type decides, not the type of the value it holds now. Kind 0 is
        // refused by each branch, so callers may pass an object's kind without testing it first,
        // but they must then store the value by another route.
        Type t = v.variableType;
        if (t == typeof(long))
        {
            // Odd kinds are the integers. A floating value is refused and takes the general
            // conversion.
            if ((kind & 1) == 0) return false;
            v.StoreLong(l);
            return true;
        }
        if (t == typeof(double))
        {
            // Takes a double as it is and widens an integer, so 3 is stored as 3.0. A float (kind
            // 4) is left to the general conversion.
            if (kind == 2) v.StoreDouble(d);
            else if ((kind & 1) == 1) v.StoreDouble(l);
            else return false;
            return true;
        }
        // A 64-bit result goes into an int variable only if it fits: 8 is stored, while 5000000000
        // returns false and goes to the general conversion. Kind 3 needs no range test because it
        // came from an int.
        if (t == typeof(int) && (kind == 3 || (kind == 1 && l >= int.MinValue && l <= int.MaxValue)))
        {
            v.StoreInt((int)l);
            return true;
        }
        return false;
    }

    /// <summary>
    /// One way of reading an operand. The implementers are structs passed as type arguments, so the
    /// runtime makes separate code for each pairing and can inline Get. The contract is that of
    /// NumberCode: a kind, its number, and perhaps the object.
    /// </summary>
    private interface IOperand
    {
        int Get(ExecutionContext ctx, out long l, out double d, out object? o);
    }

    private readonly struct Constant : IOperand
    {
        private readonly object? _value;
        private readonly int _kind;
        private readonly long _l;
        private readonly double _d;

        /// <summary>
        /// The literal is classified once, when the operator is compiled, so each run only copies
        /// fields. Its object is kept and handed out too, which saves a new box when the general
        /// rules need it.
        /// </summary>
        public Constant(LitteralNode node)
        {
            _value = node.value;
            _kind = Classify(_value, out _l, out _d);
        }

        public int Get(ExecutionContext ctx, out long l, out double d, out object? o)
        {
            l = _l;
            d = _d;
            o = _value;
            return _kind;
        }
    }

    private readonly struct Variable(IdentifierNode node, NameCache cache) : IOperand
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Get(ExecutionContext ctx, out long l, out double d, out object? o)
        {
            // The variable is looked up through the cache at each run, since the same code can run
            // in different contexts. When no variable is found, the name is tried as a type, and
            // after that the node's own evaluation resolves it or fails.
            LocalVariable? v = cache.Find(ctx);
            if (v != null) return Read(v, out l, out d, out o);
            o = cache.Type() ?? node.EvaluateLogged(ctx);
            return Classify(o, out l, out d);
        }
    }

    /// <summary>
    /// The fallback operand: any node shape that the other structs do not cover. Its value arrives
    /// as an object, so a number is unboxed here.
    /// </summary>
    private readonly struct Compiled(Func<ExecutionContext, object?> code) : IOperand
    {
        public int Get(ExecutionContext ctx, out long l, out double d, out object? o)
        {
            o = code(ctx);
            return Classify(o, out l, out d);
        }
    }

    /// <summary>
    /// Nested arithmetic. In a * b + c the product reaches the addition as a kind and a number, so
    /// the intermediate result is never boxed when a and b are numbers.
    /// </summary>
    private readonly struct Numeric(NumberCode code) : IOperand
    {
        public int Get(ExecutionContext ctx, out long l, out double d, out object? o) => code(ctx, out l, out d, out o);
    }

    /// <summary>
    /// The generic Make receives both operands with their exact struct types, which an ordinary
    /// delegate parameter could not carry. R is the kind of delegate built: one giving an object, a
    /// bool or a number.
    /// </summary>
    private interface IPairCode<R>
    {
        R Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand;
    }

    /// <summary>
    /// Only names passing this test are read or stored in place as variables. Names that start with
    /// @ or $ or contain a slash go through their node's own code. The exact type comparison also
    /// keeps classes derived from IdentifierNode out, since they may evaluate differently.
    /// </summary>
    private static bool IsPlainName(ASTNode node) =>
        node.GetType() == typeof(IdentifierNode) && ((IdentifierNode)node).name is { } name
        && !name.StartsWith('@') && !name.Contains('/') && !name.StartsWith('$');

    /// <summary>
    /// True also guarantees that both operands are present, which the null-forgiving uses in
    /// NumberOf depend on. A new operator added here needs a case in NumberOf, whose last case
    /// takes whatever is left as a remainder.
    /// </summary>
    private static bool IsArithmetic(ASTNode node) =>
        node.GetType() == typeof(BinaryOperatorNode) && ((BinaryOperatorNode)node) is { expressionA: not null, expressionB: not null } b
        && b.operatorStr is "+" or "-" or "*" or "/" or "%";

    /// <summary>
    /// Fixes the struct for the left operand, then Second does the same for the right one; two
    /// steps are needed because each choice becomes a type argument of the next call. With four
    /// structs on each side there are 16 pairings. The tests also work as a fallback order, ending
    /// in Compiled, which accepts any node.
    /// </summary>
    private static R Pair<R>(IPairCode<R> code, ASTNode x, ASTNode y)
    {
        if (x.GetType() == typeof(LitteralNode)) return Second(code, new Constant((LitteralNode)x), y);
        if (IsPlainName(x)) return Second(code, new Variable((IdentifierNode)x, new NameCache(((IdentifierNode)x).name)), y);
        if (IsArithmetic(x)) return Second(code, new Numeric(Number(x)), y);
        return Second(code, new Compiled(Code(x)), y);
    }

    private static R Second<R, A>(IPairCode<R> code, A a, ASTNode y) where A : struct, IOperand
    {
        if (y.GetType() == typeof(LitteralNode)) return code.Make(a, new Constant((LitteralNode)y));
        if (IsPlainName(y)) return code.Make(a, new Variable((IdentifierNode)y, new NameCache(((IdentifierNode)y).name)));
        if (IsArithmetic(y)) return code.Make(a, new Numeric(Number(y)));
        return code.Make(a, new Compiled(Code(y)));
    }

    /// <summary>The node's value as a number where it is one: arithmetic computes without boxing, anything else is classified.</summary>
    private static NumberCode Number(ASTNode node)
    {
        // Nodes marked _probesStack get a wrapper that calls EnsureStack at each run before their
        // own code. The others are returned bare, so they do not pay for an extra delegate call.
        if (!node._probesStack) return NumberOf(node);
        NumberCode inner = NumberOf(node);
        return (ExecutionContext ctx, out long l, out double d, out object? o) =>
        {
            EnsureStack();
            return inner(ctx, out l, out d, out o);
        };
    }

    private static NumberCode NumberOf(ASTNode node)
    {
        // Building recurses through nested operands (Number, NumberOf, Pair and back), so the
        // stack is checked at each level of the tree while compiling as well as when running.
        EnsureStack();
        if (node.GetType() == typeof(BinaryOperatorNode) && IsArithmetic(node))
        {
            var n = (BinaryOperatorNode)node;
            return n.operatorStr switch
            {
                "+" => Pair(new NumberArithmeticCode<Add>(n), n.expressionA!, n.expressionB!),
                "-" => Pair(new NumberArithmeticCode<Subtract>(n), n.expressionA!, n.expressionB!),
                "*" => Pair(new NumberArithmeticCode<Multiply>(n), n.expressionA!, n.expressionB!),
                "/" => Pair(new NumberArithmeticCode<Divide>(n), n.expressionA!, n.expressionB!),
                _ => Pair(new NumberArithmeticCode<Remainder>(n), n.expressionA!, n.expressionB!),
            };
        }
        if (node.GetType() == typeof(LitteralNode))
        {
            var c = new Constant((LitteralNode)node);
            return (ExecutionContext ctx, out long l, out double d, out object? o) => c.Get(ctx, out l, out d, out o);
        }
        if (IsPlainName(node))
        {
            var v = new Variable((IdentifierNode)node, new NameCache(((IdentifierNode)node).name));
            return (ExecutionContext ctx, out long l, out double d, out object? o) => v.Get(ctx, out l, out d, out o);
        }
        // For a node that is neither arithmetic, a literal nor a plain name: it runs as ordinary
        // code and its result is classified afterwards.
        Func<ExecutionContext, object?> code = Code(node);
        return (ExecutionContext ctx, out long l, out double d, out object? o) =>
        {
            o = code(ctx);
            return Classify(o, out l, out d);
        };
    }

    /// <summary>
    /// An arithmetic operator on two values: two integers as 64-bit ones, two numbers as doubles (the typed paths of
    /// the general rules), anything else by the general rules. The kind of the result, as Classify gives it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Compute<T>(int ka, long la, double da, object? oa, int kb, long lb, double db, object? ob, string op,
        out long l, out double d, out object? o) where T : struct, IArithmetic
    {
        if (ka != 0 && kb != 0)
        {
            o = null;
            // The lowest bit survives only if both kinds are odd: 3 & 1 & 1 is 1 (int with long),
            // 3 & 2 & 1 is 0 (int with double). So 7 / 2 takes the integer path and gives 3, while
            // 7 / 2.0 gives 3.5.
            if ((ka & kb & 1) == 1)
            {
                l = T.Longs(la, lb);
                d = 0;
                // Two ints also give kind 1, a long; narrowing back to int happens only when the
                // result is stored in an int variable. In the same way two floats give kind 2, a
                // double.
                return 1;
            }
            l = 0;
            d = T.Doubles((ka & 1) == 1 ? la : da, (kb & 1) == 1 ? lb : db);
            return 2;
        }
        // At least one side is no number. Both are turned back into objects of their own types,
        // and the result is classified again because the general rules may well return a number.
        o = TypeConversions.Operation(AsObject(ka, la, da, oa), AsObject(kb, lb, db, ob), op);
        return Classify(o, out l, out d);
    }

    private sealed class NumberArithmeticCode<T>(BinaryOperatorNode n) : IPairCode<NumberCode> where T : struct, IArithmetic
    {
        public NumberCode Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand
        {
            string op = n.operatorStr;
            return (ExecutionContext ctx, out long l, out double d, out object? o) =>
            {
                try
                {
                    // Left is read before right, and both before computing, so side effects in the
                    // operands happen in script order.
                    int ka = a.Get(ctx, out long la, out double da, out object? oa);
                    int kb = b.Get(ctx, out long lb, out double db, out object? ob);
                    return Compute<T>(ka, la, da, oa, kb, lb, db, ob, op, out l, out d, out o);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
    }

    /// <summary>
    /// The form used where an object is wanted, at the top of an arithmetic tree. It differs from
    /// NumberArithmeticCode only in its last step, where the number is boxed; operands nested below
    /// still pass unboxed.
    /// </summary>
    private sealed class ArithmeticCode<T>(BinaryOperatorNode n) : IPairCode<Func<ExecutionContext, object?>> where T : struct, IArithmetic
    {
        public Func<ExecutionContext, object?> Make<A, B>(A a, B b) where A : struct, IOperand where B : struct, IOperand
        {
            string op = n.operatorStr;
            return ctx =>
            {
                try
                {
                    int ka = a.Get(ctx, out long la, out double da, out object? oa);
                    int kb = b.Get(ctx, out long lb, out double db, out object? ob);
                    int k = Compute<T>(ka, la, da, oa, kb, lb, db, ob, op, out long l, out double d, out object? o);
                    return AsObject(k, l, d, o);
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
    }

    /// <summary>The comparison as a bool when both operands are numbers; otherwise false and the general rules decide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryCompare<T>(int ka, long la, double da, int kb, long lb, double db, out bool result) where T : struct, IComparison
    {
        if (ka != 0 && kb != 0)
        {
            // Only two integers compare as 64-bit values. If either side is floating, both are
            // compared as doubles, so 1 == 1.0 is true.
            result = (ka & kb & 1) == 1 ? T.Longs(la, lb) : T.Doubles((ka & 1) == 1 ? la : da, (kb & 1) == 1 ? lb : db);
            return true;
        }
        result = false;
        return false;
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
                    int ka = a.Get(ctx, out long la, out double da, out object? oa);
                    int kb = b.Get(ctx, out long lb, out double db, out object? ob);
                    // The general result is handed on as the object it is, without being forced to
                    // a bool; that reading is left to whoever needs a truth value.
                    return TryCompare<T>(ka, la, da, kb, lb, db, out bool result)
                        ? Box(result)
                        : TypeConversions.Operation(AsObject(ka, la, da, oa), AsObject(kb, lb, db, ob), op);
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
                // Declared outside the try because ToBool must run after it: a result that is no
                // truth value then fails in the caller's handler and is not put down to this
                // comparison.
                object? general;
                try
                {
                    int ka = a.Get(ctx, out long la, out double da, out object? oa);
                    int kb = b.Get(ctx, out long lb, out double db, out object? ob);
                    if (TryCompare<T>(ka, la, da, kb, lb, db, out bool result)) return result;
                    general = TypeConversions.Operation(AsObject(ka, la, da, oa), AsObject(kb, lb, db, ob), op);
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
        if (!node._probesStack) return ConditionOf(node);
        Func<ExecutionContext, bool> inner = ConditionOf(node);
        return ctx =>
        {
            EnsureStack();
            return inner(ctx);
        };
    }

    private static Func<ExecutionContext, bool> ConditionOf(ASTNode node)
    {
        EnsureStack();
        if (node.GetType() == typeof(BinaryOperatorNode))
        {
            var n = (BinaryOperatorNode)node;
            // Operators not listed in the switch, and nodes lacking an operand, fall out of this
            // block to the end of the method, where they run as ordinary code and ToBool reads the
            // result.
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
                    // The operand is already read as a bool inside this try, so an operand that is
                    // no truth value fails in this "!" node.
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

    /// <summary>
    /// C#'s own &amp;&amp; and || give the short circuit: b is not run when a already decides the
    /// result. Converting an operand to a bool happens inside this try, so a bad operand is
    /// reported by the logical node.
    /// </summary>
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

    /// <summary>
    /// Assignment used as an expression, so its delegate must give a value back: what the setter or
    /// Store returns. Statement avoids this form for plain variables, where the value is not
    /// needed.
    /// </summary>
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
        // "+=" is split into "+" and the equals sign. An operator of another length, such as
        // "??=", or one unknown to Operator, such as "%=", leaves apply null.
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
                    // The right side runs before the target is read. With x = 1 and x += f(),
                    // where f sets x to 10 and returns 5, the result is 15 and not 6.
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
                // The same order for any other target: right side first, then the current value,
                // then the write through the setter.
                object? right = value(ctx);
                return set(ctx, apply(current(ctx), right));
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    // ---------------------------------------------------------------- statements whose value is not used
    // An assignment or an increment of a plain variable that stands as a statement stores its number unboxed into
    // a variable of its type and gives nothing back; anything else runs as the expression it is.

    private static Func<ExecutionContext, object?> Statement(ASTNode node)
    {
        if (!node._probesStack) return StatementOf(node);
        return Probed(StatementOf(node));
    }

    private static Func<ExecutionContext, object?> StatementOf(ASTNode node)
    {
        EnsureStack();
        Type t = node.GetType();
        // Null from AssignmentStatement means that the target or the operator has no unboxed form,
        // and the assignment then runs as an expression with its value ignored.
        if (t == typeof(AssignmentNode)) return AssignmentStatement((AssignmentNode)node) ?? Code(node);
        if (t == typeof(PostOperatorNode))
        {
            var n = (PostOperatorNode)node;
            // The prefix and postfix forms differ only in the value they give, so as statements
            // both share IncrementStatement.
            if (n.expression != null && n.operatorStr is "++" or "--" && IsPlainName(n.expression))
                return IncrementStatement(n, (IdentifierNode)n.expression, n.operatorStr == "++");
        }
        else if (t == typeof(UnaryOperatorNode))
        {
            var n = (UnaryOperatorNode)node;
            if (n.expression != null && n.operatorStr is "++" or "--" && IsPlainName(n.expression))
                return IncrementStatement(n, (IdentifierNode)n.expression, n.operatorStr == "++");
        }
        return Code(node);
    }

    private static Func<ExecutionContext, object?>? AssignmentStatement(AssignmentNode n)
    {
        // Tested before IsPlainName, which refuses names starting with $. Only plain "=" is
        // handled for them; a compound assignment to such a name ends in the null below and runs
        // as an expression.
        if (n.variable is IdentifierNode { name: { } root } && root.StartsWith('$') && n.operatorStr == "=" && n.expression != null)
            return RootAssignmentStatement(n, root);
        if (n.variable == null || n.expression == null || !IsPlainName(n.variable)) return null;
        string op = n.operatorStr;
        var target = (IdentifierNode)n.variable;
        var cache = new NameCache(target.name);
        NumberCode value = Number(n.expression);
        Func<ExecutionContext, object?, object?> set = Setter(n.variable);
        if (op == "=")
        {
            return ctx =>
            {
                try
                {
                    // The value is computed before the variable is looked up, so the lookup sees
                    // whatever the expression did to the context. If no variable is found or the
                    // number does not suit its type, the ordinary setter stores the boxed value.
                    int k = value(ctx, out long l, out double d, out object? o);
                    LocalVariable? v = cache.Find(ctx);
                    if (v == null || !TryStore(v, k, l, d)) set(ctx, AsObject(k, l, d, o));
                    return null;
                }
                catch (Exception e) when (n.Fails(e))
                {
                    throw new ScriptRuntimeException(e);
                }
            };
        }
        return op switch
        {
            "+=" => Compound<Add>(n, target, cache, value, set, "+"),
            "-=" => Compound<Subtract>(n, target, cache, value, set, "-"),
            "*=" => Compound<Multiply>(n, target, cache, value, set, "*"),
            "/=" => Compound<Divide>(n, target, cache, value, set, "/"),
            _ => null,
        };
    }

    /// <summary>
    /// <c>$name = value;</c>, the root variable a script hands its results back in: a number stores unboxed into a
    /// variable of its type, or of type object when it came without a box (the box made when it is read is kept
    /// while the number stays the same); anything else, and a root variable not declared yet, as the identifier sets it.
    /// </summary>
    private static Func<ExecutionContext, object?> RootAssignmentStatement(AssignmentNode n, string name)
    {
        NumberCode value = Number(n.expression!);
        Func<ExecutionContext, object?, object?> set = Setter(n.variable!);
        return ctx =>
        {
            try
            {
                int k = value(ctx, out long l, out double d, out object? o);
                // The variable is looked up in the top context itself at each run, under its full
                // name including the $.
                LocalVariable? v = ctx.Top.GetOwnVariable(name);
                // An object variable takes the number unboxed only if no object came with it;
                // otherwise TryStore refuses type object and the setter stores the existing
                // object. A null value also arrives with o null, but as kind 0, which
                // TryStoreObject refuses.
                if (v == null || !(o == null && v.variableType == typeof(object) ? TryStoreObject(v, k, l, d) : TryStore(v, k, l, d)))
                    set(ctx, AsObject(k, l, d, o));
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    /// <summary>Stores a number that came without a box into a variable of type object, as the kind it is (what converting to object keeps).</summary>
    private static bool TryStoreObject(LocalVariable v, int kind, long l, double d)
    {
        switch (kind)
        {
            case 1:
                v.StoreLong(l);
                return true;
            case 3:
                v.StoreInt((int)l);
                return true;
            case 2:
                v.StoreDouble(d);
                return true;
            // Kind 4 (float) ends here as well as kind 0: it is boxed as a float by AsObject and
            // stored by the setter, so its type is kept.
            default:
                return false;
        }
    }

    private static Func<ExecutionContext, object?> Compound<T>(AssignmentNode n, IdentifierNode target, NameCache cache,
        NumberCode value, Func<ExecutionContext, object?, object?> set, string op) where T : struct, IArithmetic
    {
        Func<ExecutionContext, object?> current = Code(target);
        return ctx =>
        {
            try
            {
                // As in Assignment, the right side runs first and the variable is read only
                // afterwards, so changes made by the right side count.
                int kr = value(ctx, out long lr, out double dr, out object? or);
                LocalVariable? v = cache.Find(ctx);
                if (v == null)
                {
                    set(ctx, Arithmetic<T>(current(ctx), AsObject(kr, lr, dr, or), op));
                    return null;
                }
                int kc = Read(v, out long lc, out double dc, out object? oc);
                // The current value is the left operand, which matters for "-" and "/": with x =
                // 10, x -= 3 computes 10 - 3.
                int k = Compute<T>(kc, lc, dc, oc, kr, lr, dr, or, op, out long l, out double d, out object? o);
                // For an int variable holding 5, += 3 computes the long 8, which fits and is
                // stored as an int. Dividing it by 2.0 gives the double 2.5, which TryStore
                // refuses, so Store converts it to the variable's type.
                if (!TryStore(v, k, l, d)) Store(target, v, AsObject(k, l, d, o));
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    /// <summary>
    /// Takes either the prefix or the postfix node as n, for its failure handling and for the
    /// fallback, and target as the variable's name. The step is worked out from the kind that the
    /// variable holds at each run, since an object variable can change kind between runs.
    /// </summary>
    private static Func<ExecutionContext, object?> IncrementStatement(ASTNode n, IdentifierNode target, bool up)
    {
        var cache = new NameCache(target.name);
        Func<ExecutionContext, object?> expression = Code(n); // a name that finds no variable fails as the node does
        return ctx =>
        {
            LocalVariable? v = cache.Find(ctx);
            if (v == null) return expression(ctx);
            try
            {
                int k = Read(v, out long l, out double d, out object? o);
                if ((k & 1) == 1)
                {
                    long changed = up ? unchecked(l + 1) : unchecked(l - 1);
                    // The sum is passed as kind 1 even if the variable held an int, so the range
                    // test in TryStore applies: int.MaxValue + 1 is 2147483648 as a long, does not
                    // fit, and goes to the general conversion.
                    if (!TryStore(v, 1, changed, 0)) Store(target, v, SmallBoxes.Of(changed));
                }
                else if (k != 0)
                {
                    // Covers double and float alike, computed as a double. A float variable is not
                    // handled by TryStore, so its new value returns through Store, which converts
                    // it.
                    double changed = up ? d + 1 : d - 1;
                    if (!TryStore(v, 2, 0, changed)) Store(target, v, changed);
                }
                else
                {
                    // The value is no number, so Arithmetic passes it to the general rules, which
                    // decide what adding or subtracting one means for it.
                    Store(target, v, up ? Arithmetic<Add>(o, _intOne, "+") : Arithmetic<Subtract>(o, _intOne, "-"));
                }
                return null;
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
            // The converted value is what is stored and also what is returned, so a compound
            // assignment used as an expression yields the value in the variable's type. The try
            // here lets a failed conversion be logged against the target identifier before the
            // operator's own handler sees it.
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
                    // The value from before the change is kept, because it is the result of a
                    // postfix operator. One lookup serves both the read and the write; without a
                    // variable, the node's own getter and setter are used.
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
                // For members, elements and other targets: the value is read, changed and written
                // back, and the old value is returned.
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
                    // Passes the "!" node itself, not its operand, so that the negation and its
                    // failure handling come from ConditionOf.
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
                            // Negation is a subtraction from zero, so it follows the rules of "-":
                            // an int operand 5 gives the long -5, a double 2.5 gives -2.5, and
                            // other types go to the general rules.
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
                            // A prefix operator gives the changed value. It is the result as
                            // computed here, not what the setter returns.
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
