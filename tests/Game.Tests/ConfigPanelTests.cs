/*
 * Tests how configuration text picks a panel for a player, applies it and prints it. Each test
 * opens a ConfigFixture, hands text to ConfigParser.ParseConfig and then asks ConfigDocument,
 * which keeps the parsed result statically, so parsing has to come before deciding, applying or
 * dumping. DecidePanel takes its random draw as a delegate, which lets a test fix the number or
 * use the seeded generator. The last test runs the same path on the sample that ships with the
 * game.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class ConfigPanelTests
{
    private const string NotSet = GenericSaveBase.DEFAULT_PANEL;

    [Theory]
    [InlineData(0f, "A")]
    [InlineData(0.2999f, "A")]
    [InlineData(0.3f, "B")]
    [InlineData(0.9999f, "B")]
    [InlineData(1f, "B")]
    public void A_new_player_draws_by_odds_with_both_ends_included(float unitDraw, string panel)
    {
        using var f = new ConfigFixture();
        // The weights 30 and 70 put the border at 30 / 100 = 0.3: 0.2999 gives A, exactly 0.3
        // already gives B, and a draw of exactly 1 must still land on the last panel instead of
        // running past it.
        ConfigParser.ParseConfig("panel A 30\npanel B 70");
        Assert.Equal(panel, ConfigDocument.DecidePanel(NotSet, () => unitDraw));
    }

    [Fact]
    public void Seeded_draws_follow_the_odds()
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig("panel A 10\npanel Never 0\npanel B 30\npanel C 60");
        // The fixed seed makes the counts the same on each run, so the ranges below cannot fail by
        // chance.
        Rand.Seed(1234);
        var counts = new Dictionary<string, int>();
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            string panel = ConfigDocument.DecidePanel(NotSet, () => Rand.Value);
            counts[panel] = counts.GetValueOrDefault(panel) + 1;
        }
        Assert.False(counts.ContainsKey("Never"));
        // The weights add up to 100, so the expected shares are 0.1, 0.3 and 0.6. Over 20000 draws
        // the standard deviation is below 0.004, which leaves each range more than four deviations
        // wide on either side.
        Assert.InRange(counts["A"] / (double)draws, 0.09, 0.11);
        Assert.InRange(counts["B"] / (double)draws, 0.28, 0.32);
        Assert.InRange(counts["C"] / (double)draws, 0.58, 0.62);
    }

    /// <summary>
    /// A stored panel that still exists is kept even at weight 0 (B), while a vanished one goes to
    /// the first panel even if that has weight 0 (A), without regard to the draw. With no panels at
    /// all the stored value comes back unchanged.
    /// </summary>
    public static TheoryData<string, string, string> Decisions => new()
    {
        // configuration, stored panel, decided panel (the draw would give the last panel)
        { "panel A 30\npanel B 0", "B", "B" },
        { "panel A 30\npanel B 70", "Gone", "A" },
        { "panel A 0\npanel B 70", "Gone", "A" },
        { "panel A 0\npanel B 0", NotSet, "B" },
        { "", NotSet, NotSet },
        { "", "Old", "Old" },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void Stored_panels_are_kept_and_vanished_ones_replaced_by_the_first(string config, string stored, string decided)
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig(config);
        Assert.Equal(decided, ConfigDocument.DecidePanel(stored, () => 1f));
    }

    [Fact]
    public void Applying_runs_the_global_set_before_the_panel()
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig("@Cam.Camera.FieldOfView = 10\n@Sun.Light.Intensity = 0.5\npanel A\n@Cam.Camera.FieldOfView = @Cam.Camera.FieldOfView * 3");
        ConfigDocument.ApplyPanel("A");
        // The global set assigns 10 and the panel multiplies what it finds, giving 30. In the
        // opposite order the global assignment would win and leave 10.
        Assert.Equal(30f, f.Camera.FieldOfView);
        Assert.Equal(0.5f, f.Sun.Intensity);
    }

    [Fact]
    public void The_dump_shows_the_global_set_then_all_panels_or_the_current_one()
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig("Player.Speed = 3\n#script intro\nint a = 1;\n#endscript\nconfig Boost\nX = 1\npanel A\nset Boost\npanel B\nY = 2");
        const string global = "config global:\n  Player.Speed = 3\n  <Script intro>\n";
        // With true the dump lists both panels whatever the current one is. "set Boost" is printed
        // as the contents of that block, which has no entry of its own in the global part.
        Assert.Equal(global + "panel A:\n  config Boost:\n    X = 1\npanel B:\n  Y = 2\n", ConfigDocument.Dump(true, NotSet));
        Assert.Equal(global + "panel B:\n  Y = 2\n", ConfigDocument.Dump(false, "B"));
        // NotSet names no panel, so just the global part remains.
        Assert.Equal(global, ConfigDocument.Dump(false, NotSet));
    }

    [Fact]
    public void The_manager_logs_the_dump_as_one_message()
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig("X = 1\npanel A\nY = 2");
        var manager = new SceneObject("Config Manager").AddComponent<ConfigManager>();
        // Drops what was logged up to here, because the assertion below compares the complete list
        // of lines.
        f.ClearLog();
        manager.DumpConfig(true);
        Assert.Equal(["config global:\n  X = 1\npanel A:\n  Y = 2\n"], f.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData("Wide", 75f)]
    [InlineData("Narrow", 45f)]
    public void The_shipped_sample_changes_the_sun_and_the_camera(string panel, float fieldOfView)
    {
        using var f = new ConfigFixture();
        string? text = Resources.LoadText("Config/sample-config");
        Assert.NotNull(text);
        ConfigParser.ParseConfig(text);
        Assert.Equal(["Wide", "Narrow"], ConfigDocument.Panels.Select(p => p.Name));
        Assert.Same(f.Camera, Camera.Main);
        ConfigDocument.ApplyPanel(panel);
        // Failures while applying are logged rather than thrown, so the error list has to be
        // checked as well as the values.
        Assert.Empty(f.Errors);
        Assert.Equal(fieldOfView, f.Camera.FieldOfView);
        Assert.Equal(new Color(1f, 0.55f, 0.3f), Light.Main!.Color);
        Assert.Equal(1.25f, f.Sun.Intensity);
        Assert.True(f.Logged("CFG> The sample configuration was applied"));
    }
}
