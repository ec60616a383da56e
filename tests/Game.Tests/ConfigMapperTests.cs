/*
 * Checks how PendrelConfigMapper turns stored preference values into script statements and runs
 * them. BuildCode is tested alone as a function of key, expression and value; the other tests
 * store values in Prefs, register expressions with Bind and call Apply. The results are read from
 * static GameController fields, the fixture's camera and the log. One bad binding must never keep
 * the others from being applied.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Game.Tests;

public sealed class ConfigMapperTests
{
    /// <summary>
    /// Notes the number of arguments of each call, so a test can tell how often the event was
    /// raised and with what.
    /// </summary>
    private sealed class Recorder(List<string> calls) : ICallable
    {
        public object? Call(ScriptContext context, object?[] paramsValues)
        {
            calls.Add("after:" + paramsValues.Length);
            return null;
        }
    }

    /// <summary>
    /// The key's prefix decides how the value is written: with $val, S_ gives a quoted and escaped
    /// literal and B_ a trimmed lower-case word. An expression without $val becomes an assignment
    /// ending in a semicolon. Null means refused. The value is judged before insertion: "1) + (2"
    /// is refused although brackets around $val could balance it.
    /// </summary>
    [Theory]
    [InlineData("S_NAME", "x = $val", "say \"hi\" \\o/", "x = \"say \\\"hi\\\" \\\\o/\"")]
    [InlineData("B_ON", "x = $val", " True ", "x = true")]
    [InlineData("I_COUNT", "x = $val + $val", "3", "x = 3 + 3")]
    [InlineData("F_SPEED", "x", "2.5", "x = 2.5;")]
    [InlineData("S_NAME", "x", "text", "x = text;")]
    [InlineData("I_COUNT", "x = $val", "-3 * (2 + 1)", "x = -3 * (2 + 1)")]
    // A value is one expression or nothing: it never brings a statement of its own.
    [InlineData("I_COUNT", "x = $val", "1; GC.DogBarnMultiplier = 9", null)]
    [InlineData("F_SPEED", "x", "2.5; GC.DogBarnMultiplier = 9", null)]
    [InlineData("B_ON", "x = $val", "true; y = 9", null)]
    [InlineData("S_NAME", "x", "a; y = 9", null)]
    [InlineData("I_COUNT", "x = $val", "2.5;", null)]
    [InlineData("I_COUNT", "x = $val", "(1", null)]
    [InlineData("I_COUNT", "x = $val", "1) + (2", null)]
    [InlineData("I_COUNT", "x = $val", "f(1) { y = 9; }", null)]
    [InlineData("I_COUNT", "x = $val", "", null)]
    // A string value is written as a literal of its own, whatever it holds.
    [InlineData("S_NAME", "x = $val", "1; y = 9", "x = \"1; y = 9\"")]
    public void Bindings_become_statements(string upperKey, string expression, string value, string? code)
    {
        Assert.Equal(code, PendrelConfigMapper.BuildCode(upperKey, expression, value));
    }

    /// <summary>
    /// Bind takes the key in either case and Apply looks it up in upper case behind DV_, so f_gains
    /// reads DV_F_GAINS. The broken binding is registered before two sound ones to show that Apply
    /// carries on after a failure.
    /// </summary>
    [Fact]
    public void Apply_runs_each_stored_binding_skips_missing_and_failing_ones_and_raises_the_event()
    {
        using var f = new ConfigFixture();
        var mapper = new SceneObject("Mapper").AddComponent<PendrelConfigMapper>();
        Assert.Same(mapper, PendrelConfigMapper.Instance);
        Prefs.SetString("DV_F_GAINS", "2.5");
        Prefs.SetString("DV_S_CAM", "Cam");
        Prefs.SetString("DV_B_ORTHO", " True ");
        Prefs.SetString("DV_I_BROKEN", "7");
        ReflectionPatcher.AddAlias("GC", "GameController");
        ReflectionPatcher.AddAlias("FOV", "@Cam.Camera.FieldOfView");

        mapper.Bind("f_gains", "GC.GainsMultiplier");
        mapper.Bind("F_MISSING", "GC.ParcelCostMultiplier");
        mapper.Bind("i_broken", "GC.NoSuchField = $val;");
        mapper.Bind("b_ortho", "@Cam.Camera.Orthographic = $val;");
        // The value Cam is inserted as a quoted literal, so its length 3 times 10 gives the field
        // of view of 30 checked at the end.
        mapper.Bind("s_cam", "FOV = $val.Length * 10;");
        var calls = new List<string>();
        mapper.AfterPendrelApply.AddCallback(new Recorder(calls));

        mapper.Apply();

        Assert.Equal(2.5, GameController.GainsMultiplier);
        Assert.True(f.Camera.Orthographic);
        // A single entry with zero arguments: the event is raised once for the whole Apply, not
        // once per binding.
        Assert.Equal(["after:0"], calls);
        Assert.True(f.Logged("Applying Pendrel Config"));
        Assert.True(f.Logged("Pendrel binding > DV_F_MISSING not found"));
        Assert.True(f.Logged("Pendrel binding > DV_F_GAINS = 2.5"));
        Assert.Contains(f.Errors, e => e.Contains("NoSuchField", StringComparison.Ordinal) || e.Contains("ScriptException", StringComparison.Ordinal));
        Assert.Equal(30f, f.Camera.FieldOfView);
    }

    /// <summary>
    /// Tries the smuggled statement both with $val and as a plain assignment. GainsMultiplier
    /// staying at 1 proves that neither part ran, and the sound binding after them still gives 45 +
    /// 1 = 46.
    /// </summary>
    [Fact]
    public void A_remote_value_with_a_second_statement_is_refused_and_runs_nothing()
    {
        using var f = new ConfigFixture();
        var mapper = new SceneObject("Mapper").AddComponent<PendrelConfigMapper>();
        Prefs.SetString("DV_I_FOV", "1; GameController.GainsMultiplier = 9");
        Prefs.SetString("DV_F_FOV", "2; GameController.GainsMultiplier = 9");
        Prefs.SetString("DV_I_GOOD", "45");
        mapper.Bind("i_fov", "@Cam.Camera.FieldOfView = $val");
        mapper.Bind("f_fov", "@Cam.Camera.FieldOfView");
        mapper.Bind("i_good", "@Cam.Camera.FieldOfView = $val + 1");

        mapper.Apply();

        Assert.Equal(1, GameController.GainsMultiplier);
        Assert.Equal(46f, f.Camera.FieldOfView);
        Assert.Equal(
            ["Pendrel binding > DV_I_FOV refused: the value 1; GameController.GainsMultiplier = 9 is not one expression",
             "Pendrel binding > DV_F_FOV refused: the value 2; GameController.GainsMultiplier = 9 is not one expression"],
            f.Errors);
    }

    /// <summary>
    /// The step budget applies to each script separately: the steps burnt by the endless binding
    /// must not count against f_gains, which still sets 4.
    /// </summary>
    [Fact]
    public void An_endless_binding_or_callback_is_stopped_by_the_step_budget_and_the_rest_applies()
    {
        using var f = new ConfigFixture();
        f.Settings.ScriptStepBudget = 50_000;
        // only the steps may stop a script here: the application's shared wall-clock budget would leave the later,
        // sound binding a millisecond on a slow or loaded machine
        f.Settings.ScriptTimeBudgetMilliseconds = 600_000;
        var mapper = new SceneObject("Mapper").AddComponent<PendrelConfigMapper>();
        Prefs.SetString("DV_I_SPIN", "1");
        Prefs.SetString("DV_F_GAINS", "4");
        // Without $val the text is a target to assign to, so the endless loop stands in front of
        // the assignment and must be stopped first.
        mapper.Bind("i_spin", "while (true) { } GameController.ParcelCostMultiplier");
        mapper.Bind("f_gains", "GameController.GainsMultiplier");
        // a configuration script leaves an endless callback behind; the game raises it later
        ConfigParser.ParseConfig("#script\nPendrelConfigMapper.Instance.AfterPendrelApply.AddCallback(() => { while (true) { } });\n#endscript");
        ConfigDocument.ApplyPanel("NotSet");

        mapper.Apply();

        Assert.Equal(4, GameController.GainsMultiplier);
        Assert.Equal(1, GameController.ParcelCostMultiplier);
        // One error comes from the endless binding and one from the endless callback raised after
        // the bindings.
        Assert.Equal(2, f.Errors.Count(e => e.Contains(nameof(ScriptBudgetException), StringComparison.Ordinal)));
    }
}
