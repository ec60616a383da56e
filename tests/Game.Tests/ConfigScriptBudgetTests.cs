using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;
using Zorvex;

namespace SunnyParcels.Game.Tests;

/// <summary>Configuration scripts too long, too slow, too greedy or too chatty: refused or stopped, and the rest applies.</summary>
public class ConfigScriptBudgetTests
{
    [Fact]
    public void A_patch_line_of_forty_thousand_terms_is_refused_and_the_next_patch_applies()
    {
        using var f = new ConfigFixture();
        new ConfigPatch("GameController.GainsMultiplier = " + string.Join("+", Enumerable.Repeat("1", 40_000))).Apply();
        new ConfigPatch("GameController.GainsMultiplier = 3").Apply();
        Assert.Equal(3, GameController.GainsMultiplier);
        string error = Assert.Single(f.Errors);
        Assert.StartsWith("CFG> Failed patching GameController.GainsMultiplier = 1+1+1", error, StringComparison.Ordinal);
        Assert.Contains("Script nests too deep", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scripts_of_one_application_share_the_time_budget_and_a_later_patch_still_applies()
    {
        using var f = new ConfigFixture();
        f.Settings.ScriptStepBudget = long.MaxValue;
        f.Settings.ScriptTimeBudgetMilliseconds = 100;
        ConfigParser.ParseConfig(
            "#script\nwhile (true) { }\n#endscript\n#script\nwhile (true) { }\n#endscript\nGameController.GainsMultiplier = 7\n");
        ConfigDocument.ApplyPanel("NotSet");

        Assert.Equal(7, GameController.GainsMultiplier);
        Assert.Equal(2, f.Errors.Count(e => e.Contains(nameof(ScriptTimeBudgetException), StringComparison.Ordinal)));
        // the first took the whole time; the second had what was left of it
        Assert.Single(f.Errors, e => e.Contains("longer than 100 ms", StringComparison.Ordinal));
    }

    [Fact]
    public void A_configuration_script_that_fills_memory_or_the_log_is_stopped()
    {
        using var f = new ConfigFixture();
        f.Settings.ScriptLogBudgetBytes = 100;
        // the caps on memory and the log stop these, not the clock: a loaded machine may spend the application's
        // half second before the doubling reaches the memory cap
        f.Settings.ScriptTimeBudgetMilliseconds = 60_000;
        ConfigParser.ParseConfig("#script\nstring s = \"ab\"; while (true) { s = s + s; }\n#endscript\n"
            + "#script\nwhile (true) { Log.Info(\"spam\"); }\n#endscript\n");
        ConfigDocument.ApplyPanel("NotSet");

        Assert.Single(f.Errors, e => e.Contains(nameof(ScriptMemoryBudgetException), StringComparison.Ordinal));
        Assert.Single(f.Errors, e => e.Contains(nameof(ScriptLogBudgetException), StringComparison.Ordinal));
        Assert.InRange(f.Lines.Count(l => l.Text == "spam"), 1, 20);
    }

    [Fact]
    public void A_tuning_value_nesting_deeper_than_any_stack_takes_is_refused_without_parsing()
    {
        bool shallow = false, deep = true;
        // 1 MB, the smallest main-thread stack among the desktop platforms
        var thread = new Thread(() =>
        {
            shallow = ScriptExpressionCheck.IsOneExpression(string.Concat(Enumerable.Repeat("true ? 1 : ", 50)) + "2");
            deep = ScriptExpressionCheck.IsOneExpression(string.Concat(Enumerable.Repeat("true ? 1 : ", 900)) + "2");
        }, 1024 * 1024);
        thread.Start();
        thread.Join();
        Assert.True(shallow);
        Assert.False(deep);
    }
}
