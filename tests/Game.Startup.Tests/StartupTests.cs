/*
 * Runs the game's start-up from the loaded scene to the GameInitialized event, and through quit
 * and relaunch, checking the events, the save file and the loading screen. Boot takes the game
 * through the whole start. Tests that must change the scene or the panels first use Load and then
 * run the frames themselves. Quit writes the save, and a later Boot on the same harness reads it
 * back, so one test can play several sessions. Time passes only as far as the test advances the
 * clock.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class StartupTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void FirstLaunchRunsTheWholeStartUpInTheFirstFrameAndWritesTheFileAtQuit()
    {
        var controller = _game.Boot();

        // The configuration is handled when the scene starts (no address, no cache), so nothing waits a frame.
        Assert.Equal(1, _game.FramesRun);
        // The whole list is compared, so an extra event or a changed order fails too. A first
        // launch reports GameLaunched where a later one reports the previous session as started.
        Assert.Equal(["GameLaunched", "Session:GameInitialized"], _game.GameEvents);
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.True(WorldController.WorldIsInitialized);
        Assert.False(UIController.Instance!.IsLoadingScreenShown);
        Assert.True(UIController.Instance.IsInitialized);
        Assert.Equal(1, controller.Save!.GameSave.SessionsPlayed);
        Assert.Equal(new HugeNumber(7), controller.CurrencyAmount);
        Assert.True(_game.Logged("No configuration loaded"));
        // Starting up alone writes nothing; the file appears only through the quit below.
        Assert.False(File.Exists(_game.SavePath));

        _game.Clock.Advance(90);
        _game.Quit();

        var played = Assert.Single(_game.Designs, e => e.Name.EndsWith(":Played", StringComparison.Ordinal));
        Assert.Equal("Session:1:Played", played.Name);
        // The 90 seconds advanced between boot and quit are the session's length, compared to
        // three decimals.
        Assert.Equal(90, played.Value!.Value, 3);
        var saved = StartupHarness.ReadSavedRecord();
        Assert.Equal(1, saved.SessionsPlayed);
        Assert.Equal(_game.Clock.Now, saved.LastSessionEndDT);
        Assert.Equal(_game.Clock.Now, saved.LastSavedTime);
    }

    [Fact]
    public void TheLoadingScreenShowsUntilTheEndOfTheInitialisationFrame()
    {
        // Load runs no start-up frame, which leaves room to register the probe before the first
        // one.
        _game.Load();
        var ui = UIController.Instance!;
        bool shownDuringStart = false;
        // Look at the screen in the middle of the first frame, after the start-up sequence ran.
        FrameHooks.Add(FramePhase.LateUpdate, Probe);
        try
        {
            _game.Frame();
        }
        finally
        {
            // The hooks are static and would outlive this test, so the probe is removed even when
            // the frame throws.
            FrameHooks.Remove(FramePhase.LateUpdate, Probe);
        }
        Assert.True(shownDuringStart);
        Assert.False(ui.IsLoadingScreenShown);

        void Probe()
        {
            // The flag stays false unless initialisation is already done by LateUpdate, so the
            // assertion on it proves both that the start ran in this frame and that the screen was
            // still up.
            if (GameManagerBase.IsGameInitialized) shownDuringStart = ui.IsLoadingScreenShown;
        }
    }

    [Fact]
    public void ASecondLaunchCountsTheSessionAndKeepsTheCoins()
    {
        var first = _game.Boot();
        // The balance is changed only in memory; the quit carries it to the second launch.
        first.Save!.GameSave.Balance = HugeNumber.FromString("12.5#3");
        _game.Quit();

        _game.Clock.Advance(TimeSpan.FromHours(2));
        var second = _game.Boot();

        Assert.Equal(["Session:1:Started", "Session:GameInitialized"], _game.GameEvents);
        // The Started event names the session that ended, 1, and carries the seconds since its
        // end: two hours make 7200.
        Assert.Equal(7200, _game.Designs[0].Value!.Value, 3);
        Assert.Equal(HugeNumber.FromString("12.5#3"), second.CurrencyAmount);
        Assert.Equal(2, second.Save!.GameSave.SessionsPlayed);

        _game.Clock.Advance(300);
        _game.Quit();
        var played = _game.Designs[^1];
        Assert.Equal("Session:2:Played", played.Name);
        // Only the 300 seconds of the second session count, not the two hours between the
        // launches.
        Assert.Equal(300, played.Value!.Value, 3);
        Assert.Equal(2, StartupHarness.ReadSavedRecord().SessionsPlayed);
    }

    [Fact]
    public void AClockSetBackStartsTheSessionWithZeroSeconds()
    {
        _game.Boot();
        _game.Quit();
        // The saved session end now lies three days in the future, so the plain difference would
        // be negative; the event must report 0 instead.
        _game.Clock.Advance(TimeSpan.FromDays(-3));

        _game.Boot();

        Assert.Equal("Session:1:Started", _game.Designs[0].Name);
        Assert.Equal(0, _game.Designs[0].Value);
    }

    /// <summary>
    /// The rows cover text that does not parse, an empty file, a JSON null, binary content, and
    /// valid JSON whose types do not fit the save.
    /// </summary>
    public static TheoryData<string> DamagedSaves => new()
    {
        "{broken",
        "",
        "null",
        "\0\0\0\u0001garbage",
        "{\"GameSave\": 5}",
        "{\"GameSave\": {\"Balance\": \"lots\"}}",
        "[1, 2, 3]",
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void ADamagedSaveStillReachesTheGame(string content)
    {
        // The file must be in place before the boot, which reads it.
        File.WriteAllText(_game.SavePath, content);

        var controller = _game.Boot();

        Assert.Contains("Session:GameInitialized", _game.DesignEvents);
        Assert.NotNull(controller.Save);
        Assert.False(UIController.Instance!.IsLoadingScreenShown);
        _game.Quit();
        // The damaged text is never overwritten: it is either still there (read as a document) or moved aside.
        bool movedAside = Directory.GetFiles(_game.DataPath, "save.json.unreadable-*").Length == 1;
        // The empty, binary and array rows need exactly one file moved aside; rows that open with
        // a brace, and "null", are accepted either way.
        Assert.True(movedAside || content.StartsWith('{') || content == "null");
        Assert.NotNull(StartupHarness.ReadSavedDocument());
    }

    [Theory]
    [InlineData("{\"GameSave\": {\"Balance\": ")]
    [InlineData("{}")]
    [InlineData("{\"GameSave\":null}")]
    [InlineData(null)]
    public void ADamagedOrMissingSaveFallsBackToTheBackupOfThePreviousSave(string? content)
    {
        // Two sessions are needed: the first quit writes the save with 321, and the second turns
        // that save into the backup while writing its own.
        var first = _game.Boot();
        first.Save!.GameSave.Balance = 321;
        _game.Quit();
        _game.Boot();
        _game.Quit();
        // The null row stands for a missing file, the others for one that is cut short or holds no
        // game record.
        if (content == null) File.Delete(_game.SavePath);
        else File.WriteAllText(_game.SavePath, content);

        var controller = _game.Boot();

        Assert.Equal(new HugeNumber(321), controller.CurrencyAmount);
        // This shows which file was read: the backup dates from the end of session 1, while the
        // damaged main save came from session 2 and would have given "Session:2:Started".
        Assert.Equal("Session:1:Started", _game.DesignEvents[0]);
        // The first save of this session keeps the good record as the backup.
        _game.Quit();
        Assert.Equal(new HugeNumber(321), JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json.bak")!.GameSave.Balance);
    }

    [Fact]
    public void AConfigurationScriptReachesTheSceneRemoteVariableMapper()
    {
        _game.Boot();
        Assert.NotNull(PendrelConfigMapper.Instance);
        // The key is the name bound in the script in upper case with "DV_" in front. The value is
        // stored before the script runs, so that Apply finds it.
        Prefs.SetString("DV_F_GAINS_MULTIPLIER", "2.5");

        try
        {
            ConfigManager.ParseConfig("#script\nPendrelConfigMapper.Instance.Bind(\"f_gains_multiplier\", \"GameController.GainsMultiplier\");\nPendrelConfigMapper.Instance.Apply();\n#endscript");
            ConfigDocument.ApplyPanel("NotSet");

            Assert.Equal(2.5, GameController.GainsMultiplier);
            Assert.True(_game.Logged("Pendrel binding > DV_F_GAINS_MULTIPLIER = 2.5"));
        }
        finally
        {
            // The parsed configuration and the multiplier are static, so both are put back for the
            // tests that follow, even after a failed assertion.
            ConfigDocument.Reset();
            GameController.GainsMultiplier = 1;
        }
    }

    [Fact]
    public void WithoutAConfigurationManagerTheGameStillStarts()
    {
        var scene = _game.Load();
        // The manager is removed immediately and before any frame, so the start-up finds none from
        // the outset.
        SceneObject.DestroyImmediate(scene.Roots.Single(o => o.Name == "Config Manager"));

        _game.RunUntil(() => GameManagerBase.IsGameInitialized, maxFrames: 3);

        Assert.True(_game.Logged("No configuration manager in the scene"));
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"), maxFrames: 4);
    }

    [Fact]
    public void ADisabledConfigurationManagerHoldsTheStartForABoundedTimeOnly()
    {
        // With odds of 100 this panel would be chosen if the configuration were applied, which
        // gives the last assertion its meaning.
        ConfigManager.Panels.Add(new ConfigPanel("OnlyPanel", 100));
        var scene = _game.Load();
        scene.Roots.Single(o => o.Name == "Config Manager").GetComponent<ConfigManager>()!.Enabled = false;
        var controller = scene.Roots.Single(o => o.Name == "Game Controller").GetComponent<GameController>()!;
        Assert.Equal(12f, controller.ConfigWaitSeconds);

        // The wait is measured on the clock and not in frames: after 30 frames and 11.9 s the game
        // still holds, and another 0.1 s completes the 12 s.
        for (int i = 0; i < 30; i++) _game.Frame();
        _game.Clock.Advance(11.9);
        _game.Frame();
        Assert.False(GameManagerBase.IsGameInitialized);
        Assert.True(UIController.Instance!.IsLoadingScreenShown);

        _game.Clock.Advance(0.1);
        _game.Frame();
        _game.Frame();

        Assert.True(_game.Logged("CFG> The configuration did not load within 12 s; starting with the defaults"));
        Assert.True(GameManagerBase.IsGameInitialized);
        Assert.False(UIController.Instance.IsLoadingScreenShown);
        Assert.Contains("Session:GameInitialized", _game.DesignEvents);
        // Nothing of the configuration was applied: the panel stays unset.
        Assert.Equal(GenericSaveBase.DEFAULT_PANEL, controller.Save!.ABTestPanel);
    }

    [Fact]
    public void APanelChosenAtStartIsKeptThroughTheReReadAndWrittenWithTheNextSave()
    {
        _game.Load();
        // The panel is added after the load but before the first frame, in time for the decision
        // made during start-up.
        ConfigManager.Panels.Add(new ConfigPanel("OnlyPanel", 100));
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"));
        var controller = StartupHarness.Controller;

        // The panel changed, so a save was asked for; the world was not initialised yet, so nothing was written.
        Assert.False(File.Exists(_game.SavePath));
        Assert.Equal("OnlyPanel", controller.Save!.ABTestPanel);
        Assert.Equal("OnlyPanel", controller.Save.joinedABTestPanel);
        _game.Quit();
        Assert.Equal("OnlyPanel", StartupHarness.ReadSavedDocument().ABTestPanel);
    }

    [Fact]
    public void ASettingsFileNameOutsideTheDataFolderIsRefusedAndTheDefaultUsed()
    {
        var scene = _game.Load();
        // The name is changed before the first frame, because the start-up reads the save under
        // it.
        scene.Roots.Single(o => o.Name == "Game Controller").GetComponent<GameController>()!.SaveFile = "../elsewhere.json";

        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"));
        _game.Quit();

        Assert.True(_game.Logged("File must be a file name under"));
        Assert.True(File.Exists(_game.SavePath));
        // One step up from the data folder is where the refused name would have led, so that place
        // is checked as well as the default file.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_game.DataPath)!, "elsewhere.json")));
    }
}
