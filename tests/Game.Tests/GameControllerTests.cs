/*
 * Boots the farm game in a StartupHarness and checks GameController by what it leaves behind: the
 * save file, the design events, the log and the console's replies. A test loads or boots the
 * scene, changes the save or moves the harness clock, then acts by a direct call or through
 * DevConsole.Execute. Load stops before the game is initialised, while Boot goes on until it is. A
 * reload asked from the console needs frames to take effect, so those tests run Frame and RunUntil
 * and then read GameController.Instance again. Quit followed by Boot on one harness plays a second
 * session from the first one's file.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class GameControllerTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so the harness and the vibration list
    /// start fresh, and Dispose closes the harness even when an assertion fails.
    /// </summary>
    private readonly StartupHarness _game = new();
    private readonly List<(long[] Timings, int[] Amplitudes, int Repeat)> _vibrations = new();

    public void Dispose() => _game.Dispose();

    private void OnVibrated(long[] timings, int[] amplitudes, int repeat) => _vibrations.Add((timings, amplitudes, repeat));

    [Fact]
    public void ASaveAskedBeforeTheWorldIsInitialisedWritesNothing()
    {
        var scene = _game.Load();
        var controller = scene.Roots.Single(o => o.Name == "Game Controller").GetComponent<GameController>()!;
        // Loaded by hand because no frame has run: the controller then holds a document, so the
        // missing file below comes from the uninitialised world and not from having nothing to
        // save.
        controller.LoadSave();
        DateTime stamp = controller.Save!.GameSave.LastSavedTime;
        // The clock moves on after the stamp is read, so a save that did go through would show as
        // a LastSavedTime 600 seconds later. The direct call and the quit are both tried.
        _game.Clock.Advance(600);

        controller.SaveGame();
        _game.Quit();

        Assert.False(File.Exists(_game.SavePath));
        Assert.Equal(stamp, controller.Save.GameSave.LastSavedTime);
    }

    [Fact]
    public void AQuitBeforeTheGameIsInitialisedSendsAndWritesNothing()
    {
        _game.Load();

        _game.Quit();

        Assert.Empty(_game.DesignEvents);
        Assert.False(File.Exists(_game.SavePath));
    }

    [Theory]
    [InlineData("TryShowRating")]
    [InlineData("SetPanel B")]
    [InlineData("ResetSave")]
    public void ConsoleCommandsThatSaveWriteTheFileStampedWithNow(string command)
    {
        _game.Boot();
        // Moving the clock off the boot time makes the final check tell a fresh stamp from an
        // older one. No frame runs between the command and the read, so the file has to be written
        // inside Execute itself.
        _game.Clock.Advance(45);

        string result = DevConsole.Execute(command);

        Assert.DoesNotContain("Unknown", result);
        Assert.True(File.Exists(_game.SavePath));
        Assert.Equal(_game.Clock.Now, StartupHarness.ReadSavedRecord().LastSavedTime);
    }

    [Fact]
    public void ResetSaveStartsTheSceneAgainWithANewDocument()
    {
        var first = _game.Boot();
        first.Save!.GameSave.Balance = 5000;
        // Quit writes the 5000 and the second boot reads it back. Without that proof, ending at 7
        // would not show that a stored balance had been discarded.
        _game.Quit();
        _game.Boot();
        Assert.Equal(new HugeNumber(5000), GameController.Instance!.CurrencyAmount);
        // Emptied so that index 0 below is the first event of the restarted scene and not one left
        // from the two earlier starts.
        SdkServices.Analytics.Clear();

        DevConsole.Execute("ResetSave");
        _game.Frame();
        // maxFrames counts from the harness's first frame, not from this call, so the allowance of
        // three frames is added to FramesRun.
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"), maxFrames: _game.FramesRun + 3);

        var controller = GameController.Instance!;
        Assert.NotSame(first, controller);
        Assert.Equal(new HugeNumber(7), controller.CurrencyAmount);
        Assert.Equal("GameLaunched", _game.DesignEvents[0]);
    }

    // What the start adds to the farm from code (the capture tools, the device services), a console reload adds too.
    [Theory]
    [InlineData("ResetSave")]
    [InlineData("SetPanel A")]
    [InlineData("LoadSave")]
    public void AConsoleReloadKeepsWhatTheStartAdds(string command)
    {
        _game.Boot();
        GameSceneAdditions.AddTo(GameSceneAdditions.GameScene);
        // Establishes that the camera command is known before the reload; finding it afterwards
        // then means it was kept or added again.
        Assert.DoesNotContain("Unknown", DevConsole.Execute("EnableCreativeCamera false"));

        Assert.DoesNotContain("Unknown", DevConsole.Execute(command));
        _game.Frame();
        _game.RunUntil(() => GameManagerBase.IsGameInitialized, maxFrames: _game.FramesRun + 10);

        Assert.DoesNotContain("Unknown", DevConsole.Execute("EnableCreativeCamera false"));
        Assert.DoesNotContain("Unknown", DevConsole.Execute("OpenUAConsole"));
        Assert.NotNull(SceneObject.FindObjectOfType<TrackingManager>());
        Assert.NotNull(SceneObject.FindObjectOfType<InternetTime>());
        Assert.NotNull(SceneObject.FindObjectOfType<AndroidTriggerHaptics>());
        // Counts live managers only, so one that went away with an old scene does not matter,
        // while an addition that was lost or made twice fails.
        Assert.Single(SceneObject.FindObjectsOfType<CreativeCameraManager>(), m => m.IsAlive);
    }

    // The console's countdown reset makes every animal of an unlocked parcel ready at once, as it does the trees.
    [Fact]
    public void ResettingTheCountdownsMakesTheAnimalsReady()
    {
        var controller = _game.Boot();
        var parcel = WorldHarness.World.Parcels.First(p => p != null && p.Animal != null)!;
        parcel.Unlock(false);
        // The unlocked parcel gets three seconds of frames before its animal is used. The loot
        // drop then has to leave the animal not ready, or the reset would have nothing to change.
        WorldHarness.RunSeconds(_game, 3f);
        var animal = parcel.Animal!;
        animal.DropLoot(0f, null, false);
        Assert.False(animal.ReadyToCollect);

        controller.ResetMiniGamesCountdown();

        Assert.True(animal.ReadyToCollect);
        // Readiness has to reach the animal's own save record too: its last collection goes back
        // to the earliest date there is.
        Assert.Equal(DateTime.MinValue, animal.SpecificSaveThisAnimalSave!.LastCollectTime);
    }

    [Fact]
    public void SetPanelStoresTheNameForTheNextStart()
    {
        // Both panels have to be listed before Boot, so that the name given to SetPanel is one the
        // configuration knows.
        ConfigManager.Panels.Add(new ConfigPanel("A", 50));
        ConfigManager.Panels.Add(new ConfigPanel("B", 50));
        _game.Boot();

        DevConsole.Execute("SetPanel B");
        _game.Frame();
        // Instance may be null while the scene is being replaced, hence the null-conditional read
        // inside the wait.
        _game.RunUntil(() => GameController.Instance?.Save != null && GameManagerBase.IsGameInitialized, maxFrames: _game.FramesRun + 3);

        Assert.Equal("B", GameController.Instance!.Save!.ABTestPanel);
        Assert.Equal("B", GameController.Instance.Save.joinedABTestPanel);
    }

    [Fact]
    public void LoadSaveFromAnotherFilePlaysThatDocument()
    {
        var first = _game.Boot();
        first.Save!.GameSave.Balance = 99;
        first.DumpSave("copy.json");
        // The copy holds 99 while the ordinary save, written by Quit, holds 1. A balance of 99
        // later can therefore only come from copy.json.
        first.Save.GameSave.Balance = 1;
        _game.Quit();
        _game.Boot();

        // A load that fails comes first, to show that it does not stand in the way of the good one
        // after it.
        DevConsole.Execute("LoadSave missing.json");
        DevConsole.Execute("LoadSave copy.json");
        _game.Frame();
        // The wait carries the check on the balance: it ends early only at 99, and the assertion
        // below looks just at the log.
        _game.RunUntil(() => GameManagerBase.IsGameInitialized && GameController.Instance!.CurrencyAmount == new HugeNumber(99), maxFrames: _game.FramesRun + 3);

        Assert.True(_game.Logged("missing.json does not exists."));
    }

    [Theory]
    [InlineData("LoadSave ../../etc/passwd")]
    [InlineData("LoadSave /etc/passwd")]
    [InlineData("LoadSave missing.json")]
    [InlineData("LoadSave prefs.json")]
    [InlineData("DumpSave /tmp/sp-dump-refused.json")]
    [InlineData("DumpSave ../sp-dump-refused.json")]
    public void A_load_or_dump_the_console_refuses_or_cannot_do_fails_the_command_and_keeps_the_farm(string command)
    {
        var controller = _game.Boot();
        // Gives the prefs.json row a file that exists and parses as JSON but is no game save, so
        // its failure cannot be put down to a missing file.
        File.WriteAllText(Path.Combine(_game.DataPath, "prefs.json"), "{\"a\":1}");
        var document = controller.Save;

        string result = DevConsole.Execute(command, out bool succeeded);
        // Lets a frame pass so that a reload wrongly queued by the command would have replaced the
        // controller before it is compared.
        _game.Frame();

        Assert.False(succeeded, result);
        // The reply opens with the command's first word, so "DumpSave ../sp-dump-refused.json" has
        // to give "DumpSave failed: " and then the reason.
        Assert.StartsWith(command.Split(' ')[0] + " failed: ", result);
        Assert.Same(controller, GameController.Instance);
        Assert.Same(document, controller.Save);
        Assert.False(File.Exists("/tmp/sp-dump-refused.json"));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_game.DataPath)!, "sp-dump-refused.json")));
    }

    [Theory]
    [InlineData("DumpSave", null)]
    [InlineData("DumpSave dump.json", "dump.json")]
    public void DumpSaveLogsTheDocumentAndWritesItOnlyWhenNamed(string command, string? file)
    {
        var controller = _game.Boot();
        // Set on the live document only and never saved, so finding it in the log proves that the
        // dump comes from memory and not from the file.
        controller.Save!.ABTestPanel = "DumpedPanel";

        Assert.Equal("OK", DevConsole.Execute(command));

        Assert.True(_game.Logged("\"GameSave\""), "the document's JSON is logged");
        Assert.True(_game.Logged("DumpedPanel"));
        // One line serves both rows: with a name, the message and the file must exist; with null,
        // the same dump.json path is tried and neither may exist.
        Assert.Equal(file != null, _game.Logged("Saved to " + Path.Combine(_game.DataPath, file ?? "dump.json")));
        Assert.Equal(file != null, File.Exists(Path.Combine(_game.DataPath, "dump.json")));
    }

    [Fact]
    public void SetHatVisibleHidesAndShowsTheWholeHat()
    {
        _game.Boot();
        var hat = SceneObject.Find("Hat")!;
        var meshes = hat.GetComponentsInChildren<Renderer>();
        // With a single part, the checks could not tell hiding the whole hat from hiding one piece
        // of it.
        Assert.True(meshes.Count >= 2, "brim and crown");

        DevConsole.Execute("SetHatVisible false");
        Assert.All(meshes, r => Assert.False(r.Enabled));
        DevConsole.Execute("SetHatVisible true");
        Assert.All(meshes, r => Assert.True(r.Enabled));
        // Sent while the hat is showing, so the renderers going off is the work of
        // SetSimpleCharacter and not left from the earlier command.
        DevConsole.Execute("SetSimpleCharacter #FF8800");
        Assert.All(meshes, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void LoadSaveWithoutANameWarnsFailsAndKeepsTheLiveDocument()
    {
        _game.Boot();
        // The first session exists only to be counted: the second boot raises SessionsPlayed to 2,
        // which is the number in the event name below.
        _game.Quit();
        var controller = _game.Boot();
        var document = controller.Save!;
        Assert.Equal(2, document.GameSave.SessionsPlayed);
        _game.Clock.Advance(120);

        Assert.StartsWith("LoadSave failed: nothing loaded", DevConsole.Execute("LoadSave", out bool succeeded));
        Assert.False(succeeded);
        _game.Frame();

        Assert.True(_game.Logged("File must be a file name under " + _game.DataPath));
        Assert.Same(controller, GameController.Instance);
        Assert.Same(document, controller.Save);
        _game.Quit();
        var played = _game.Designs[^1];
        Assert.Equal("Session:2:Played", played.Name);
        // The 120 seconds passed before the refused load, so a session restarted by that command
        // would report less. The last argument compares to three decimals.
        Assert.Equal(120, played.Value!.Value, 3);
    }

    [Fact]
    public void ANonFiniteAmountIsRefusedAndLaterSavesGoOn()
    {
        var controller = _game.Boot();
        // A new farm starts with 7, so this makes 107, the figure that must outlast each refused
        // amount.
        controller.AddMoney(100);

        controller.AddMoney(new HugeNumber(double.NaN));
        controller.AddMoney(new HugeNumber(1) / new HugeNumber(0));
        // SpendMoney returns what was spent, so a refusal shows as 0 as well as in the unchanged
        // balance.
        Assert.Equal(new HugeNumber(0), controller.SpendMoney(new HugeNumber(double.NegativeInfinity)));
        WorldHarness.Parcel(1, 0).WalletAmount = new HugeNumber(double.PositiveInfinity);

        Assert.Equal(new HugeNumber(107), controller.CurrencyAmount);
        Assert.True(_game.Logged("Money> A non-finite amount (NaN) added was refused"));
        Assert.True(_game.Logged("Parcel 1_0: a non-finite wallet amount was refused"));
        controller.SaveGame();
        Assert.Equal(new HugeNumber(107), StartupHarness.ReadSavedRecord().Balance);

        // A value put straight into the record costs that one save, logged; the file keeps the last good one.
        controller.Save!.GameSave.Balance = new HugeNumber { mantis = double.NaN };
        controller.SaveGame();
        Assert.True(_game.Logged("JSON> The game could not be saved"));
        Assert.Equal(new HugeNumber(107), StartupHarness.ReadSavedRecord().Balance);

        // The sum goes on from the 107 the controller holds and not from the NaN put in the
        // record: 107 + 5 = 112, and that save reaches the file again.
        controller.AddMoney(5);
        controller.SaveGame();
        Assert.Equal(new HugeNumber(112), StartupHarness.ReadSavedRecord().Balance);
    }

    [Fact]
    public void ResumeRedrawsThePassingAnimalTimeAndRecordsThePanel()
    {
        var controller = _game.Boot();
        controller.Save!.ABTestPanel = "Joined";
        DateTime before = controller.NextPigSpawn;
        // Moves now by 1000 seconds, so the wait measured after the resume shows whether the spawn
        // time was drawn afresh from the present moment.
        _game.Clock.Advance(1000);

        _game.Scene!.SendApplicationPause(true);
        // Going into the pause must change nothing; the new spawn time and the joined panel are
        // both due only on the resume, sent as false.
        Assert.Equal(before, controller.NextPigSpawn);
        Assert.Equal(GenericSaveBase.DEFAULT_PANEL, controller.Save.joinedABTestPanel);
        _game.Scene.SendApplicationPause(false);

        double wait = (controller.NextPigSpawn - _game.Clock.Now).TotalSeconds;
        Assert.InRange(wait, controller.MinPigSpawnInterval, controller.MaxPigSpawnInterval);
        Assert.Equal("Joined", controller.Save.joinedABTestPanel);
        // A pause is no save event.
        Assert.False(File.Exists(_game.SavePath));
    }

    [Fact]
    public void PlayTimeGrowsEachFrameOnceInitialised()
    {
        var controller = _game.Boot();
        float start = controller.Save!.GameSave.PlayTime;

        for (int i = 0; i < 60; i++) _game.Frame();

        // Sixty harness frames add up to one second of play time. The comparison to three decimals
        // absorbs the rounding of sixty float additions.
        Assert.Equal(start + 1f, controller.Save.GameSave.PlayTime, 3);
    }

    [Fact]
    public void MutedMusicIsReportedAtStartAndAtEachSettingsCheck()
    {
        var first = _game.Boot();
        // Muted after the first start has made its own check, so the single event found later
        // belongs to the second start, which read the flags from the file.
        first.Save!.MusicActive = false;
        first.Save.SoundActive = false;
        _game.Quit();

        var controller = _game.Boot();
        Assert.Single(_game.DesignEvents, "Settings:MusicMuted");
        Assert.True(SoundManager.Instance!.MusicMuted);
        Assert.True(SoundManager.Instance.SoundMuted);

        controller.CheckSettingsValue();
        // The report is made at each check and not only on a change: one at the start and one here
        // make 2.
        Assert.Equal(2, _game.DesignEvents.Count(e => e == "Settings:MusicMuted"));
    }

    [Fact]
    public void ANewSaveTakesTheSoundManagersDefaults()
    {
        var scene = _game.Load();
        // Has to be set between Load and initialisation, because the new save copies the default
        // while the game starts. Sound keeps its own default, which shows that the two are read
        // separately.
        scene.Roots.Single(o => o.Name == "Sound Manager").GetComponent<SoundManager>()!.MusicActiveByDefault = false;

        _game.RunUntil(() => GameManagerBase.IsGameInitialized);

        Assert.False(GameController.Instance!.Save!.MusicActive);
        Assert.True(GameController.Instance.Save.SoundActive);
    }

    /// <summary>
    /// Timings and amplitudes pair up by index. Success plays 13 at 20, 4 at 0, 13 at 50, 4 at 0
    /// and 13 at 80; Failure runs the same strengths downwards. The cast 42 is a kind without a
    /// pattern of its own and still gives one pulse, with amplitude -1.
    /// </summary>
    public static TheoryData<HapticKind, long[], int[]> HapticPatterns => new()
    {
        { HapticKind.SelectionChange, [13], [20] },
        { HapticKind.LightImpact, [13], [30] },
        { HapticKind.MediumImpact, [13], [50] },
        { HapticKind.HeavyImpact, [13], [80] },
        { HapticKind.Warning, [13], [100] },
        { HapticKind.Success, [13, 4, 13, 4, 13], [20, 0, 50, 0, 80] },
        { HapticKind.Failure, [13, 4, 13, 4, 13], [80, 0, 50, 0, 20] },
        { (HapticKind)42, [13], [-1] },
    };

    [Theory]
    [MemberData(nameof(HapticPatterns))]
    public void HapticsPlayTheirPatternOnlyWhileSwitchedOn(HapticKind kind, long[] timings, int[] amplitudes)
    {
        var controller = _game.Boot();
        // Subscribed after Boot, so only vibrations from the calls below are recorded.
        AndroidTriggerHaptics.Vibrated += OnVibrated;

        controller.TriggerHaptics(kind);
        var played = Assert.Single(_vibrations);
        Assert.Equal(timings, played.Timings);
        Assert.Equal(amplitudes, played.Amplitudes);
        Assert.Equal(-1, played.Repeat);

        controller.Save!.GameSave.HapticsActive = false;
        controller.TriggerHaptics(kind);
        // Still the one entry from before: the second call, with haptics off, added nothing.
        Assert.Single(_vibrations);
    }

    [Fact]
    public void HapticKindNonePlaysNothing()
    {
        var controller = _game.Boot();
        AndroidTriggerHaptics.Vibrated += OnVibrated;
        controller.TriggerHaptics(HapticKind.None);
        Assert.Empty(_vibrations);
    }

    /// <summary>
    /// The angle grows with height over width and never drops below 60, the value at 16:9. For 1080
    /// x 2340 the ratio is 2.1667 against 1.7778, and 60 x 2.1667 / 1.7778 = 73.125. The landscape
    /// row would come to about 19 and is held at 60.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(1080, 2340, 73.125f)]
    [InlineData(1080, 2400, 75f)]
    [InlineData(1920, 1080, 60f)]
    public void TheFieldOfViewFollowsTheScreensShape(int width, int height, float expected)
    {
        Assert.Equal(expected, GameController.FieldOfViewFor(width, height), 3);
    }

    [Fact]
    public void TheControllersCommandsAreRegisteredAtCreationAndTheManagersOnceStarted()
    {
        _game.Load();
        Assert.True(DevConsole.Has("TriggerHaptics"));
        Assert.True(DevConsole.Has("ResetSave"));
        // SetPanel arrives with the managers, so it is still unknown after Load and has to be gone
        // again after Quit.
        Assert.False(DevConsole.Has("SetPanel"));

        _game.RunUntil(() => GameManagerBase.IsGameInitialized);

        foreach (var name in new[] { "SetPanel", "DumpConfig", "DumpSave", "LoadSave", "TryAskPushNotifications", "SetHatVisible", "SetSimpleCharacter", "TryShowRating" })
            Assert.True(DevConsole.Has(name), name);
        _game.Quit();
        Assert.False(DevConsole.Has("SetPanel"));
    }

    // The public operations the game calls on the world, the controller and the UI are not commands.
    [Theory]
    [InlineData("Init")]
    [InlineData("UpdateAwakeSections 40")]
    [InlineData("RefreshParcels")]
    [InlineData("RefreshFieldSigns")]
    [InlineData("GetSectionIndexForX 3")]
    [InlineData("CanFieldsGrow")]
    [InlineData("SaveGame")]
    [InlineData("CheckSettingsValue")]
    [InlineData("ComputeFOV")]
    [InlineData("UpdateNextPigSpawn")]
    [InlineData("UpdateCropsSave")]
    [InlineData("CreateNewGameSave")]
    [InlineData("InitConfig")]
    [InlineData("GDPRPopupAccepted")]
    [InlineData("OnInitialized")]
    [InlineData("ApplyDefaultSettings")]
    [InlineData("TrackPanel")]
    [InlineData("HitURL http://localhost/ 1")]
    [InlineData("Initialize")]
    public void OnlyTheNamedCommandsAreCommands(string line)
    {
        // The whole set of commands is registered only once the game has started, so an unknown
        // reply before Boot would prove nothing.
        _game.Boot();

        Assert.StartsWith("Unknown command", DevConsole.Execute(line));
    }

    [Fact]
    public void TheWorldsCommandsAreRegisteredUnderTheirNames()
    {
        _game.Boot();

        foreach (var name in new[] { "GrowAllFields", "UnlockAll", "UnlockSections", "UnlockSectionsFromTo", "LogResourceParcelGainPerMinute" })
            Assert.True(DevConsole.Has(name), name);
        // A range given backwards is still answered with OK. The state is checked only after the
        // next command, when no parcel of section 1 may be locked.
        Assert.Equal("OK", DevConsole.Execute("UnlockSectionsFromTo 3 1"));
        Assert.Equal("OK", DevConsole.Execute("UnlockSections 1"));
        Assert.DoesNotContain(WorldController.Instance!.Parcels, p => p.SectionIndex == 1 && p.IsLocked);
    }
}
