using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

/// <summary>The wall-clock, memory and log budgets of a run, beside the step budget.</summary>
public class BudgetTests
{
    private const string Usings = "using System.Numerics.BigInteger; using System.Text.StringBuilder; using SunnyParcels.Engine.Diagnostics.Log; ";

    private static Exception? Run(ScriptFixture f, string script, ScriptBudget budget) =>
        Record.Exception(() => new Zorvex.Script(Usings + script).Run(f.Context, budget));

    [Theory]
    // steps cheap in nodes but slow in time: a loop of framework calls on a long string, an endless loop
    [InlineData("string big = new string('a', 1000000); string t = \"\"; while (true) { t = big.Replace(\"a\", \"b\"); }")]
    [InlineData("while (true) { }")]
    [InlineData("void F() { F2(); } void F2() { while (true) { } } F();")]
    public void A_run_past_its_time_ends_with_the_time_budget(string script)
    {
        using var f = new ScriptFixture();
        var e = Run(f, script, new ScriptBudget(Time: TimeSpan.FromMilliseconds(50)));
        var budget = Assert.IsType<ScriptTimeBudgetException>(e);
        Assert.Equal(50, budget.Budget);
        Assert.Single(f.Errors, l => l.StartsWith("Script error at line", StringComparison.Ordinal));
        // the next run has its own time
        Assert.Equal(3L, new Zorvex.Script("1 + 2", Zorvex.Script.CompileOptions.Expression).Run(f.Context, new ScriptBudget(Time: TimeSpan.FromMilliseconds(50))));
    }

    [Theory]
    // values larger than a script may make are refused before they are made
    [InlineData("long[] a = new long[300000000];", "an array of 300000000")]
    [InlineData("int[,] a = new int[100000, 100000];", "an array of")]
    [InlineData("string s = \"ab\"; while (true) { s = s + s; }", "a string of")]
    [InlineData("string s = \"ab\"; while (true) { s += s; }", "a string of")]
    [InlineData("string s = \"ab\"; while (true) { s = string.Concat(s, s); }", "a string of")]
    [InlineData("StringBuilder b = new StringBuilder(\"ab\"); while (true) { b.Append(b.ToString()); }", "a string")]
    [InlineData("string s = new string('a', 100000000);", "a size of 100000000")]
    [InlineData("string s = \"a\".PadLeft(100000000);", "a size of 100000000")]
    [InlineData("List<int> l = new List<int>(300000000);", "a size of 300000000")]
    [InlineData("BigInteger b = BigInteger.Pow(10, 10000000);", "an integer of")]
    [InlineData("BigInteger b = BigInteger.One << 100000000;", "an integer of")]
    [InlineData("BigInteger b = 3; while (true) { b = b * b; }", "an integer of")]
    // what a framework call returns is checked too
    [InlineData("string s = \"a\"; while (true) { s = s.Replace(\"a\", \"aa\"); }", "a string of")]
    public void Values_too_large_end_with_the_memory_budget(string script, string message)
    {
        using var f = new ScriptFixture();
        var e = Run(f, script, new ScriptBudget(Steps: 1_000_000));
        Assert.Contains(message, Assert.IsType<ScriptMemoryBudgetException>(e).Message);
    }

    [Fact]
    public void A_run_that_allocates_past_its_memory_ends_with_the_memory_budget()
    {
        using var f = new ScriptFixture();
        // every array is small and dropped at once: only the total is too much
        var e = Run(f, "object keep = null; while (true) { keep = new long[10000]; }", new ScriptBudget(MemoryBytes: 8 * 1024 * 1024));
        var budget = Assert.IsType<ScriptMemoryBudgetException>(e);
        Assert.Equal("Script stopped: it allocated more than 8388608 bytes", budget.Message);
        // within the budget, the same work runs
        Assert.Null(Run(f, "for (int i = 0; i < 10; i++) { keep = new long[10000]; }", new ScriptBudget(MemoryBytes: 8 * 1024 * 1024)));
    }

    [Fact]
    public void What_a_script_logs_is_capped_by_its_log_budget()
    {
        using var f = new ScriptFixture();
        var e = Run(f, "while (true) { Log.Info(\"0123456789\"); }", new ScriptBudget(Steps: 1_000_000, LogBytes: 1000));
        Assert.Equal(1000, Assert.IsType<ScriptLogBudgetException>(e).Budget);
        int logged = f.Lines.Count(l => l.Text == "0123456789");
        Assert.InRange(logged, 80, 100);
        // within the budget every line is written
        f.Lines.Clear();
        e = Run(f, "int n = 0; while (n < 50) { Log.Warning(\"0123456789\"); n++; }", new ScriptBudget(LogBytes: 1000));
        Assert.Null(e);
        Assert.Equal(50, f.Warnings.Count(l => l == "0123456789"));
    }

    [Fact]
    public void A_callback_stays_within_what_its_run_has_left()
    {
        using var f = new ScriptFixture();
        ScriptBudget before = Zorvex.Script.DefaultBudget;
        // a callback asks for a minute of its own; the run that raises it has 50 ms
        Zorvex.Script.DefaultBudget = new ScriptBudget(Time: TimeSpan.FromMinutes(1));
        try
        {
            var e = Run(f, "ScriptEvent ev = new ScriptEvent(); ev.AddCallback((int x) => { while (true) { } }); ev.Call(new object[] { 1 }); int after = 1;",
                new ScriptBudget(Time: TimeSpan.FromMilliseconds(50)));
            // the event swallowed the callback's failure; the run's next step fails the same way
            Assert.IsType<ScriptTimeBudgetException>(e);
            Assert.Null(f.Var("after"));
        }
        finally
        {
            Zorvex.Script.DefaultBudget = before;
        }
    }
}
