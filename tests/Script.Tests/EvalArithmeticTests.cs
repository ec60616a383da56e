/*
 * Checks the value and the runtime type that script expressions and assignments produce. Eval
 * returns an expression's value, while Exec runs statements whose variables are then read with
 * Var. Arithmetic widens to long or double, and a store converts the result back to the variable's
 * declared type, so most tests compare types as well as values. Runs on one fixture share its
 * context, which the tests on `$` variables depend on.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public class EvalArithmeticTests
{
    /// <summary>
    /// Some results need working out. `6 &amp; 3 | 8 ^ 1` is 2 | 9 = 11, as ^ binds tighter than |.
    /// A shift count keeps its low six bits, so 65 shifts by 1. Integer overflow wraps, and
    /// `long.MinValue / -1` gives MinValue where C# would throw. `~true` treats true as 1, giving
    /// -2. Equality is uneven: "1" equals 1, but true does not equal 1.
    /// </summary>
    [Theory]
    // integers compute in 64 bits, anything with a floating operand as a double
    [InlineData("7 / 2", 3L)]
    [InlineData("7 / 2.0", 3.5)]
    [InlineData("-7 % 2", -1L)]
    [InlineData("7 % 2.5", 2.0)]
    [InlineData("1 << 65", 2L)]
    [InlineData("-16 >> 2", -4L)]
    [InlineData("6 & 3 | 8 ^ 1", 11L)]
    [InlineData("1 + 2 * 3 - 4", 3L)]
    [InlineData("10 - 3 - 2", 5L)]
    [InlineData("9223372036854775807 + 1", long.MinValue)]
    [InlineData("long.MaxValue * 2", -2L)]
    [InlineData("(byte)1 + 'a'", 98L)]
    [InlineData("(int)1 + (long)2", 3L)]
    [InlineData("1.5 + true", 2.5)]
    [InlineData("- 5", -5L)]
    [InlineData("-(2.5)", -2.5)]
    [InlineData("~true", -2L)]
    [InlineData("~0", -1L)]
    // mixed operands of the typed paths, and the edges of the integer rules
    [InlineData("(int)3 * 2.5", 7.5)]
    [InlineData("(float)1.5 + 1", 2.5)]
    [InlineData("(int)2 < 2.5", true)]
    [InlineData("(int)7 == 7.0", true)]
    [InlineData("long.MinValue / -1", long.MinValue)]
    [InlineData("(int)5 % -1", 0L)]
    [InlineData("1000 + 24", 1024L)]
    [InlineData("-128 - 1", -129L)]
    [InlineData("(short)2 * (int)3", 6L)]
    // literals
    [InlineData("0x10", 16L)]
    [InlineData("0X10L", 16L)]
    [InlineData("0xFFFFFFFFFFFFFFFF", -1L)]
    [InlineData("1.5f", 1.5)]
    [InlineData("1.5m", 1.5)]
    [InlineData("5f", 5L)]
    [InlineData("5d", 5L)]
    [InlineData("10UL", 10L)]
    [InlineData("7L", 7L)]
    [InlineData("1e10", 1e10)]
    [InlineData("2.5e-3", 0.0025)]
    [InlineData("3E2f", 300.0)]
    [InlineData("'a'", 'a')]
    [InlineData("'\\n'", '\n')]
    [InlineData("'\\''", '\'')]
    [InlineData("\"a\\tb\\n\"", "a\tb\n")]
    [InlineData("\"\\x41\\x042\\u0043\\U00000044\\0\"", "ABCD\0")]
    [InlineData("\"\\\\ \\\" \\a\\b\\f\\r\\v\"", "\\ \" \a\b\f\r\v")]
    [InlineData("@\"a\\n\"", "a\\n")]
    [InlineData("@\"say \"\"hi\"\"\"", "say \"hi\"")]
    [InlineData("true", true)]
    [InlineData("null", null)]
    // strings
    [InlineData("\"a\" + 1", "a1")]
    [InlineData("1 + \"a\"", "1a")]
    [InlineData("\"a\" + true", "aTrue")]
    [InlineData("\"x\" + 1.5", "x1.5")]
    [InlineData("\"ab\" == \"a\" + \"b\"", true)]
    [InlineData("\"1\" == 1", true)]
    // comparisons and equality
    [InlineData("null == null", true)]
    [InlineData("null != 5", true)]
    [InlineData("5 == null", false)]
    [InlineData("true == true", true)]
    [InlineData("true == 1", false)]
    [InlineData("1 == 1.0", true)]
    [InlineData("'a' == 97", true)]
    [InlineData("2 < 3 && 3 <= 3", true)]
    [InlineData("2.0 > 3 || 3 >= 4", false)]
    [InlineData("(0.0 / 0.0) == (0.0 / 0.0)", false)]
    [InlineData("(0.0 / 0.0) != (0.0 / 0.0)", true)]
    // casts
    [InlineData("(int)2.5", 2)]
    [InlineData("(int)3.5", 4)]
    [InlineData("(float)5", 5f)]
    [InlineData("(bool)\" true \"", true)]
    [InlineData("(string)12", "12")]
    [InlineData("(char)65", 'A')]
    [InlineData("(object)5", 5L)]
    // is, as, conditional, ??
    [InlineData("1 is double", true)]
    [InlineData("1 is string", false)]
    [InlineData("null is string", false)]
    [InlineData("null is object", false)]
    [InlineData("\"x\" as string", "x")]
    [InlineData("1 as string", null)]
    [InlineData("2.7 as int", 3)]
    [InlineData("true ? 1 : 2", 1L)]
    [InlineData("false ? 1 : true ? 2 : 3", 2L)]
    [InlineData("null ?? 3", 3L)]
    [InlineData("4 ?? 3", 4L)]
    [InlineData("null ?? null ?? \"c\"", "c")]
    [InlineData("!false", true)]
    [InlineData("!0", true)]
    public void Expression_evaluates_to(string expression, object? expected)
    {
        using var f = new ScriptFixture();
        // `is` asks whether a number could serve as the type, so `1 is double` holds although 1 is
        // a long. `as` converts between numbers, rounding 2.7 to 3, but gives null for a number
        // wanted as string, where the cast `(string)12` succeeds.
        object? value = f.Eval(expression);
        Assert.Equal(expected, value);
        // The type is checked separately because it is part of the rule: a suffix does not make a
        // whole number floating, so `5f` is the long 5, while `(float)5` is a float and `1.5f` a
        // double. A null result has no type to compare.
        if (expected != null) Assert.IsType(expected.GetType(), value);
    }

    /// <summary>
    /// C# does not allow decimal constants as attribute arguments, so these cases come from a
    /// property and not from InlineData.
    /// </summary>
    public static TheoryData<string, object> Decimals => new()
    {
        { "(decimal)1.5 + (decimal)1", 2.5m },
        { "(decimal)7 / (decimal)2", 3.5m },
        { "1 + (decimal)2", 3.0 },
    };

    /// <summary>
    /// The left operand picks the arithmetic: a decimal there keeps the result decimal, while `1 +
    /// (decimal)2` starts from a long and ends as the double 3.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decimals))]
    public void Decimal_operands_use_the_decimal_operators_on_the_left_and_doubles_on_the_right(string expression, object expected)
    {
        using var f = new ScriptFixture();
        Assert.Equal(expected, f.Eval(expression));
    }

    /// <summary>
    /// Prefix and postfix differ in type as well as value: `++i` yields the computed long 2, `i++`
    /// the old stored int 1. The byte case ends exactly at its maximum, 200 + 55 = 255. For k, 12
    /// &amp; 10 is 8, and 8 | 1 is 9. The string stores 5 as "5", so adding 1 appends and gives
    /// "51".
    /// </summary>
    [Theory]
    [InlineData("int i = 1; i += 1; r = i;", 2)]
    [InlineData("int i = 1; i++; r = i;", 2)]
    [InlineData("int i = 1; r = ++i;", 2L)]
    [InlineData("int i = 1; r = i++;", 1)]
    [InlineData("int i = 5; i--; i -= 1; r = i;", 3)]
    [InlineData("float x = 5; r = x;", 5f)]
    [InlineData("byte b = 200; b += 55; r = b;", (byte)255)]
    [InlineData("double d = 1; d /= 4; r = d;", 0.25)]
    [InlineData("long m = 6; m *= 7; r = m;", 42L)]
    [InlineData("int k = 12; k &= 10; k |= 1; r = k;", 9)]
    [InlineData("string s = 5; s += 1; r = s;", "51")]
    public void Stores_convert_back_to_the_declared_type(string script, object expected)
    {
        using var f = new ScriptFixture();
        // r is declared as object so that storing into it leaves the value's type alone; a typed r
        // would convert it and hide what the test looks for.
        f.Exec("object r = null; " + script);
        object? r = f.Var("r");
        Assert.Equal(expected, r);
        Assert.IsType(expected.GetType(), r);
    }

    /// <summary>
    /// A declared type governs later stores as well: 2.5 put into a long `$t` becomes 2, rounded to
    /// even, and 9000000000 is beyond the int maximum of 2147483647. Without a declared type, `$r`
    /// takes the type of whatever is stored, such as float or string.
    /// </summary>
    [Theory]
    [InlineData("long s = 40000; $r = s;", 40000L)]
    [InlineData("int k = 70000; $r = k;", 70000)]
    [InlineData("double a = 0.5; $r = a * 3;", 1.5)]
    [InlineData("long s = 3; $r = s * 0.5;", 1.5)]
    [InlineData("$r = (float)2.5;", 2.5f)]
    [InlineData("$r = \"t\" + 1;", "t1")]
    [InlineData("long $t = 0; $t = 2.5; $r = $t;", 2L)]
    [InlineData("int $t = 0; $t = 9000000000;", typeof(OverflowException))]
    public void Root_variables_hold_what_is_stored_into_them_declared_or_not(string script, object expected)
    {
        using var f = new ScriptFixture();
        // the first run declares $r, the next ones store into it
        for (int run = 0; run < 3; run++)
        {
            // A Type as the expected value marks a case that must fail. The script error wraps the
            // platform's exception, so the check is on InnerException, and it must fail the same
            // way in all three runs.
            if (expected is Type failure)
            {
                Assert.IsType(failure, Assert.Throws<ScriptRuntimeException>(() => f.Exec(script)).InnerException);
                continue;
            }
            f.Exec(script);
            object? r = f.Var("$r");
            Assert.Equal(expected, r);
            Assert.IsType(expected.GetType(), r);
        }
    }

    [Fact]
    public void The_same_number_stored_again_is_read_back_in_the_same_box()
    {
        using var f = new ScriptFixture();
        // The increment makes 40000 a computed value and not a literal. Assert.Same compares
        // references, so it passes only if the second run hands back the very same boxed object,
        // not merely an equal number.
        f.Exec("long s = 39999; s++; $r = s;");
        object first = f.Var("$r")!;
        f.Exec("long s = 39999; s++; $r = s;");
        Assert.Same(first, f.Var("$r"));
        // Reuse must not hide a change: a different result, 40001, has to replace what was read
        // before.
        f.Exec("long s = 40000; s++; $r = s;");
        Assert.Equal(40001L, f.Var("$r"));
    }

    [Fact]
    public void Enumeration_values_combine_as_integers_and_do_not_equal_integers()
    {
        using var f = new ScriptFixture();
        // A | B is 1 | 2 = 3 and comes back as a plain long, not a TestEnum. Comparing A with 1 is
        // false although A's value is 1, yet storing 2 into a variable declared as TestEnum
        // converts it to B.
        f.Exec("using Test.TestEnum; object both = TestEnum.A | TestEnum.B; bool eq = TestEnum.A == 1; Test.TestEnum e = 2;");
        Assert.Equal(3L, f.Var("both"));
        Assert.Equal(false, f.Var("eq"));
        Assert.Equal(Test.TestEnum.B, f.Var("e"));
    }
}
