using System.Globalization;
using System.Reflection;
using Xunit;
using Zorvex;
using Zorvex.Interpreter;

namespace SunnyParcels.Script.Tests;

/// <summary>
/// An expression script that has run often enough is compiled into one method (the second tier): every value,
/// failure and log line must stay what the node delegates give, and a change of what its names find or of the
/// types its variables hold must send it back to the node delegates.
/// </summary>
public sealed class HotExpressionTests : IDisposable
{
    private const int PastTierUp = HotExpression.RunsBefore + 3;

    public HotExpressionTests() => ScriptContext.ResetUsings();

    public void Dispose() => ScriptContext.ResetUsings();

    /// <summary>Variables of every kind the second tier computes with, and some it does not.</summary>
    private static ScriptFixture Fixture(bool unboxed = false)
    {
        var f = new ScriptFixture();
        void Declare(string name, Type type, object? value) => f.Context.Context.DeclareVariable(new LocalVariable(name, type, value));
        Declare("x", typeof(long), 7L);
        Declare("big", typeof(long), 1L << 40);
        Declare("zero", typeof(long), 0L);
        Declare("minus", typeof(long), -1L);
        Declare("lowest", typeof(long), long.MinValue);
        Declare("i", typeof(int), 5);
        Declare("d", typeof(double), 2.5);
        Declare("nan", typeof(double), double.NaN);
        Declare("negZero", typeof(double), -0.0);
        Declare("dzero", typeof(double), 0.0);
        Declare("f", typeof(float), 1.5f);
        Declare("b", typeof(bool), true);
        Declare("s", typeof(string), "ab");
        Declare("o", typeof(object), 12L);
        Declare("none", typeof(object), null);
        Declare("c", typeof(char), 'q');
        // numbers a script stored are kept unboxed in their variables
        if (unboxed) f.Exec("x += 0; big += 0; zero += 0; minus += 0; lowest += 0; i += 0; d += 0; nan += 0; negZero *= 1; dzero += 0;");
        return f;
    }

    /// <summary>What one run gave: its value and type, or its failure, and the lines it logged.</summary>
    private static string Outcome(ScriptFixture f, Zorvex.Script script)
    {
        f.Lines.Clear();
        string what;
        try
        {
            object? value = script.Run(f.Context);
            what = value == null ? "null" : value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            what = e.GetType().Name + ": " + EvalControlFlowTests.Describe(e) + " / " + e.InnerException?.GetType().Name;
        }
        return what + "\n" + string.Join("\n", f.Lines.Select(l => l.Level + " " + l.Text));
    }

    private static Zorvex.Script Expression(string text) => new(text, Zorvex.Script.CompileOptions.Expression);

    /// <summary>
    /// A script of the same text run once, so that it stays in the first tier with the places it resolved then
    /// (the overload of a call, which its failures name): what the hot one is compared with.
    /// </summary>
    private static Zorvex.Script Twin(ScriptFixture f, string text)
    {
        Zorvex.Script twin = Expression(text);
        twin.Run(f.Context);
        return twin;
    }

    /// <summary>The script and its twin, the script run past tier-up (giving <paramref name="expected"/> every time) and hot.</summary>
    private static (Zorvex.Script Twin, Zorvex.Script Hot) MadeHot(ScriptFixture f, string text, object expected)
    {
        Zorvex.Script twin = Twin(f, text), hot = Expression(text);
        for (int run = 0; run < PastTierUp; run++) Assert.Equal(expected, hot.Run(f.Context));
        Assert.True(hot.IsHot);
        return (twin, hot);
    }

    /// <summary>The hot script, sent back to the first tier, fails exactly as its twin does.</summary>
    private static void FailsAsTwin(ScriptFixture f, (Zorvex.Script Twin, Zorvex.Script Hot) scripts, string message)
    {
        string expected = Outcome(f, scripts.Twin);
        Assert.Contains(message, expected);
        Assert.Equal(expected, Outcome(f, scripts.Hot));
        Assert.False(scripts.Hot.IsHot);
    }

    private static void SameInBothTiers(string expression)
    {
        SameInBothTiers(expression, false);
        SameInBothTiers(expression, true);
    }

    private static void SameInBothTiers(string expression, bool unboxed)
    {
        using ScriptFixture f = Fixture(unboxed);
        var script = Expression(expression);
        string first = Outcome(f, script);
        for (int run = 1; run < PastTierUp; run++)
            Assert.Equal(first, Outcome(f, script));
    }

    /// <summary>The expressions of the evaluation table (literal operands).</summary>
    public static TheoryData<string> EvaluationTable()
    {
        var data = new TheoryData<string>();
        MethodInfo table = typeof(EvalArithmeticTests).GetMethod(nameof(EvalArithmeticTests.Expression_evaluates_to))!;
        foreach (InlineDataAttribute row in table.GetCustomAttributes<InlineDataAttribute>())
            data.Add((string)row.GetData(table).First()[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(EvaluationTable))]
    public void Each_expression_of_the_evaluation_table_gives_the_same_after_tier_up(string expression) => SameInBothTiers(expression);

    // expression, whether the second tier compiles it
    public static TheoryData<string, bool> VariableCases => new()
    {
        // integers in 64 bits, wrapping; ints compute as longs
        { "x * 3 + (x - 1) / 2", true },
        { "big * big * big", true },
        { "lowest / minus", true },
        { "lowest % minus", true },
        { "x % 3 - x / 2", true },
        { "i * i + i", true },
        { "i / 2", true },
        { "-x", true },
        { "-i", true },
        // floating operands make doubles; -(0.0) is 0 - 0.0
        { "d * x + f", true },
        { "f * f", true },
        { "x / 2.0", true },
        { "-negZero", true },
        { "-dzero", true },
        { "-d", true },
        { "nan == nan", true },
        { "nan != nan", true },
        { "nan >= nan", true },
        { "nan < 1", true },
        { "1.0 / zero", true },
        { "d % 1", true },
        // comparisons and logic
        { "x < 8 && i >= 5 || d > 3", true },
        { "!(x == 7) || b", true },
        { "i == 5.0", true },
        { "x > d ? x : 0", true },
        { "b ? d : 1.0", true },
        // concatenation in the invariant culture, flattened
        { "\"n=\" + x + \";\"", true },
        { "s + d + f + b + i", true },
        { "1 + 2 + s + 1 + 2", true },
        { "s + 'c' + true + 1.5 + null", false },
        { "s + s + s + s + s + s", true },
        { "s + (x + 1) + -d", true },
        { "\"x\" + big * 1000", true },
        // casts
        { "(int)x + 1", true },
        { "(double)i / 2", true },
        { "(float)d", true },
        { "(string)x + (string)d", true },
        { "(long)d", true },
        { "(int)i + (int)d", true },
        { "(bool)x", true },
        // the standard maths functions with the chosen overload
        { "Math.Max(x, 3) + Math.Sqrt(16.0)", true },
        { "Math.Max(i, 3)", true },
        { "Math.Max(d, x)", true },
        { "Math.Abs(minus)", true },
        { "Math.Round(d * 3.3, 2)", true },
        { "Math.Pow(2, x) - Math.Floor(-d)", true },
        { "MathF.Sqrt(f)", false },
        // a lone variable hands back its value whatever it holds
        { "o", true },
        { "none", true },
        { "x", true },
        // what stays in the first tier
        { "o + 1", true },
        { "c + 1", false },
        { "none ?? x", false },
        { "x is long", false },
        { "$missing", false },
        { "Math.PI * 2", false },
        { "nothing_here + 1", false },
        { "Maths.Clamp01(d)", false },
        { "(decimal)d + 1", false },
    };

    [Theory]
    [MemberData(nameof(VariableCases))]
    public void Expressions_over_variables_give_the_same_after_tier_up(string expression, bool compiled)
    {
        SameInBothTiers(expression);
        foreach (bool unboxed in (bool[])[false, true])
        {
            using ScriptFixture f = Fixture(unboxed);
            var script = Expression(expression);
            for (int run = 0; run < PastTierUp; run++) Record.Exception(() => script.Run(f.Context));
            Assert.Equal(compiled, script.IsHot);
        }
    }

    [Fact]
    public void Text_is_made_in_the_invariant_culture_whatever_the_current_one_in_both_tiers()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using ScriptFixture f = Fixture();
            var script = Expression("s + d + f + (d * 1000000000000.0)");
            for (int run = 0; run < PastTierUp; run++) Assert.Equal("ab2.51.52500000000000", script.Run(f.Context));
            Assert.True(script.IsHot);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    // expression, the change after tier-up that makes it fail
    public static TheoryData<string, string> FailingLater => new()
    {
        { "x / y", "y = 0" },
        { "x % y", "y = 0" },
        { "(int)y + 1", "y = 10000000000" },
        { "Math.Abs(x * y)", "y = long.MinValue" },
        { "Math.Round(x * 1.0, y)", "y = 99" },
        { "\"a\" + t + t", "for (int k = 0; k < 21; k++) t = t + t" },
        { "(long)z - 1", "z = 1.0e19" },
    };

    /// <summary>
    /// A failure in the second tier reaches the caller as the first tier gives it: a script that went hot fails,
    /// logs and carries its cause exactly as a new script of the same text does.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingLater))]
    public void A_hot_expression_fails_as_the_first_tier_does(string expression, string change)
    {
        using ScriptFixture f = Fixture();
        f.Exec("long y = 2; object t = \"b\"; double z = 2.0e18;");
        Zorvex.Script twin = Twin(f, expression), hot = Expression(expression);
        for (int run = 0; run < PastTierUp; run++) hot.Run(f.Context);
        Assert.True(hot.IsHot);
        f.Exec(change + ";");
        string expected = Outcome(f, twin);
        Assert.StartsWith("Script", expected);
        Assert.Equal(expected, Outcome(f, hot));
        Assert.Equal(expected, Outcome(f, hot));
    }

    [Fact]
    public void A_variable_that_holds_another_type_sends_the_expression_back_and_it_is_compiled_again()
    {
        using ScriptFixture f = Fixture();
        var script = Expression("o * 2");
        for (int run = 0; run < PastTierUp; run++) Assert.Equal(24L, script.Run(f.Context));
        Assert.True(script.IsHot);
        f.Exec("o = 1.5;");
        Assert.Equal(3.0, script.Run(f.Context));
        Assert.False(script.IsHot);
        for (int run = 0; run < PastTierUp; run++) Assert.Equal(3.0, script.Run(f.Context));
        Assert.True(script.IsHot);
        f.Exec("o = \"z\";");
        Assert.Equal(Outcome(f, Expression("o * 2")), Outcome(f, script));
    }

    [Fact]
    public void A_declaration_that_replaces_a_variable_or_hides_a_type_name_is_seen()
    {
        using ScriptFixture f = Fixture();
        var scripts = MadeHot(f, "x + Math.Max(i, 2)", 12L);
        // another variable of the same name in the same scope
        f.Context.Context.DeclareVariable(new LocalVariable("x", typeof(long), 100L));
        Assert.Equal(105L, scripts.Hot.Run(f.Context));
        Assert.True(scripts.Hot.IsHot);
        // a declaration elsewhere changes nothing the expression finds
        f.Exec("long unrelated = 1;");
        Assert.Equal(105L, scripts.Hot.Run(f.Context));
        // a variable now named as the type
        f.Context.Context.DeclareVariable(new LocalVariable("Math", typeof(object), "not a type"));
        FailsAsTwin(f, scripts, "Invalid Member Max");
    }

    [Fact]
    public void A_change_of_the_using_table_is_seen()
    {
        using ScriptFixture f = Fixture();
        var scripts = MadeHot(f, "Math.Max(x, 3) + 1", 8L);
        // a change that leaves the name's type as it was keeps the method
        ScriptContext.AddUsing("SunnyParcels.Engine.Maths");
        Assert.Equal(8L, scripts.Hot.Run(f.Context));
        Assert.True(scripts.Hot.IsHot);
        // the short name now stands for a type there is not
        ScriptContext.AddUsing("Nowhere.Math");
        FailsAsTwin(f, scripts, "Invalid identifier Math");
    }

    [Fact]
    public void A_hot_expression_run_in_another_context_reads_that_context()
    {
        using ScriptFixture f = Fixture();
        using ScriptFixture other = Fixture();
        other.Context.Context.GetVariable("x")!.SetValue(1000L);
        var script = Expression("x * 2 + i");
        for (int run = 0; run < PastTierUp; run++) Assert.Equal(19L, script.Run(f.Context));
        Assert.True(script.IsHot);
        Assert.Equal(2005L, script.Run(other.Context));
        Assert.Equal(19L, script.Run(f.Context));
        Assert.True(script.IsHot);
        // a context where a name finds nothing fails as the first tier does
        var empty = new ScriptContext();
        Exception e = Assert.ThrowsAny<Exception>(() => script.Run(empty));
        Assert.Contains("Invalid identifier x", EvalControlFlowTests.Describe(e));
    }

    [Fact]
    public void A_hot_expression_is_charged_its_steps_as_before()
    {
        const string text = "x * 3 + (x - 1) / 2";
        using ScriptFixture f = Fixture();
        var script = Expression(text);
        for (int run = 0; run < PastTierUp; run++) script.Run(f.Context);
        Assert.True(script.IsHot);
        // each budget refuses or allows the run in both tiers alike
        int steps = 0;
        for (int budget = 1; budget <= 12; budget++)
        {
            var cold = Expression(text);
            bool passes = Record.Exception(() => cold.Run(f.Context, budget)) == null;
            Assert.Equal(passes, Record.Exception(() => script.Run(f.Context, budget)) == null);
            if (passes && steps == 0) steps = budget;
        }
        Assert.True(steps > 1);
        // runs inside one budget spend it run by run
        using (EvaluationGuard.Limit(steps * 3))
        {
            for (int run = 0; run < 3; run++) Assert.Equal(24L, script.Run(f.Context));
            Assert.Throws<ScriptBudgetException>(() => script.Run(f.Context));
        }
        Assert.True(script.IsHot);
    }

    [Fact]
    public void A_number_handed_back_again_comes_in_the_same_box()
    {
        using ScriptFixture f = Fixture();
        var script = Expression("d * big");
        for (int run = 0; run < PastTierUp; run++) script.Run(f.Context);
        object first = script.Run(f.Context)!;
        Assert.Same(first, script.Run(f.Context));
        f.Exec("d = 0.5;");
        Assert.Equal(0.5 * (1L << 40), script.Run(f.Context));
    }
}
