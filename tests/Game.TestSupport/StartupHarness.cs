using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Boots the real Farm scene headless over a temporary data folder and a pinned clock, as the application does, and
/// reads the design events the analytics service received. One data folder can be booted several times (restarts).
/// </summary>
public sealed class StartupHarness : IDisposable
{
    private readonly List<(Log.Level Level, string Text)> _lines = new();
    private readonly Action<Log.Level, string> _listener;

    public StartupHarness()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "sp-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Clock = new ManualClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), TimeSpan.FromHours(2));
        _listener = (level, text) => _lines.Add((level, text));
        GameSetup.Reset();
        UseMachine();
    }

    /// <summary>What stays from one run of the game to the next: the data folder, the content, the clock, the log capture.</summary>
    private void UseMachine()
    {
        DataFolder.Path = DataPath;
        Resources.Root = RepositoryContent();
        // Nearly every test builds the Farm scene: its file is parsed once per test process.
        ContentLoader.KeepParsedFiles = true;
        WallClock.Source = Clock;
        JSONUtils.LocalTimeZone = SaveTestDataFolder.Zone;
        Log.EchoToConsole = false;
        Log.LineWritten += _listener;
        TypeIndex.AddAssembly(typeof(GameController).Assembly);
        Application.InternetReachable = true;
        Application.IsHeadless = true;
    }

    public string DataPath { get; }
    public ManualClock Clock { get; }
    public Scene? Scene { get; private set; }
    /// <summary>The root objects the last load created.</summary>
    public List<SceneObject> Roots { get; private set; } = new();
    public int FramesRun { get; private set; }

    public string SavePath => Path.Combine(DataPath, "save.json");

    public IEnumerable<string> Lines() => _lines.Select(l => l.Text);

    public bool Logged(string part) => _lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>The names of the design events received since the last boot, in order.</summary>
    public List<string> DesignEvents => Designs.Select(e => e.Name).ToList();

    /// <summary>The design events without those of the advertisements (banner and interstitial loads come and go on their own).</summary>
    public List<string> GameEvents => DesignEvents.Where(n => !AdEvent(n)).ToList();

    private static bool AdEvent(string name) =>
        name.StartsWith("Banner:", StringComparison.Ordinal) || name.StartsWith("Interstitial:", StringComparison.Ordinal)
        || name.StartsWith("Rewarded:", StringComparison.Ordinal);

    /// <summary>When set, the SDK's ad mediation goes through this service instead of the simulated one.</summary>
    public Func<IMediationService>? Mediation { get; init; }

    public List<RecordedEvent> Designs => SdkServices.Analytics.Events.Where(e => e.Kind == "design").ToList();

    public static GameController Controller => GameController.Instance ?? throw new InvalidOperationException("No game controller");

    /// <summary>A fresh engine and SDK, then the Farm scene (or another) loaded from the repository's content; no frame is run yet.</summary>
    public Scene Load(string scene = "Farm")
    {
        Shutdown();
        // A fresh process on the same machine: the screen and the device language a test chose stay.
        (int width, int height, float dpi) = (Screen.Width, Screen.Height, Screen.Dpi);
        var language = LocalizationManager.DeviceLanguageQuery;
        GameSetup.Reset();
        UseMachine();
        if (Mediation != null) SdkServices.Mediation = Mediation();
        (Screen.Width, Screen.Height, Screen.Dpi) = (width, height, dpi);
        LocalizationManager.DeviceLanguageQuery = language;
        if (Seed is int seed) Rand.Seed(seed);
        SdkServices.Analytics.WriteToFile = false;
        SdkServices.Social.WriteToFile = false;
        SdkServices.Attribution.WriteToFile = false;
        // The SDK's grace periods and retries must not wait on the real clock.
        SdkTiming.Delay = _ => Task.CompletedTask;
        // As a window start does: the objects built on a worker before anything below runs, woken where a load goes.
        ContentLoader.SceneBuild? ahead = null;
        if (BuildAhead)
        {
            Scene = new Scene(scene);
            ahead = ContentLoader.BuildSceneAhead(scene, Scene);
            ahead.Wait();
        }
        MainThread.Install();
        // As the application does before the scene: without it the SDK's identifier reads wait on worker threads
        // for an engine that never starts, and those waits outlive the test.
        SdkSetup.StartRemoteVariables();
        Assert.True(Config.Initialized);
        Scene ??= new Scene(scene);
        Scene.Active = Scene;
        FramesRun = 0;
        Roots = ahead?.Wake() ?? ContentLoader.LoadScene(scene, Scene);
        // Without its steps the tutorial ends at the first start, as on a farm past it.
        if (!Tutorial) TutoManager.Instance?.TutoParcels.Clear();
        // A harvest drops a bonus item by chance (one cell in thirty), and touching it stops the farmer at its offer.
        if (!BonusDrops) SceneObject.FindObjectOfType<GameController>()?.RareDrops.Clear();
        DeviceServices.AddMissing();
        Assert.Empty(ContentLoader.Errors);
        return Scene;
    }

    /// <summary>
    /// Seeds the random source at each load, after the engine's reset, as the application's seed option does: the
    /// scene's objects draw their first timers and paths while it loads, so a seed set after the boot comes too late.
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Loads build the scene's objects on a worker first, as a window start does (<see cref="ContentLoader.BuildSceneAhead"/>),
    /// and wake them where a load would build and wake them.
    /// </summary>
    public bool BuildAhead { get; set; }

    /// <summary>
    /// Tests of the screen alone set this: the farmer is frozen once the game runs, so its scan (it starts on a field)
    /// offers no tools and moves no camera behind the test's back.
    /// </summary>
    public bool FreezeFarmer { get; init; }

    /// <summary>
    /// Tests of the tutorial set this. Others play the farm as it is once the tutorial is over: the scene's tutorial
    /// steps are taken out when it loads, so a new save does not start in the tutorial.
    /// </summary>
    public bool Tutorial { get; init; }

    /// <summary>
    /// Tests of the bonus items set this. Others keep harvests free of them, so a walk over a field is not stopped by
    /// an offer that comes by chance.
    /// </summary>
    public bool BonusDrops { get; init; }

    /// <summary>
    /// Loads the scene and runs frames until the game reports itself initialised. The SDK's start-up work (its
    /// configuration fetch, identifier reads and grace period run on worker threads) is let end before the first frame
    /// and again once initialised: it comes back to the main thread at a frame that depends on how busy the machine
    /// is, and what it starts (the ad loads) would otherwise begin at that frame.
    /// </summary>
    public GameController Boot()
    {
        Load();
        FinishSdkWork();
        RunUntil(() => DesignEvents.Contains("Session:GameInitialized"));
        FinishSdkWork();
        if (FreezeFarmer)
        {
            PlayerController.Instance?.FreezePlayer();
            ToolBox.Instance?.HideTools();
        }
        return Controller;
    }

    /// <summary>One frame as the host runs it: the input of <see cref="SimulatedPointer"/> first, then the scene.</summary>
    public void Frame()
    {
        Input.Advance();
        Scene!.RunFrame(1 / 60f);
        FramesRun++;
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        while (!condition())
        {
            if (FramesRun >= maxFrames) throw new TimeoutException($"Not reached after {FramesRun} frames");
            Frame();
        }
    }

    /// <summary>The application quits (as the host does), and the scene goes away.</summary>
    public void Quit()
    {
        Scene!.SendApplicationQuit();
        Shutdown();
    }

    /// <summary>The process is killed: the scene goes away and nothing is written after this point.</summary>
    public void Kill()
    {
        byte[]? file = File.Exists(SavePath) ? File.ReadAllBytes(SavePath) : null;
        Shutdown();
        if (file != null) File.WriteAllBytes(SavePath, file);
    }

    private void Shutdown()
    {
        if (Scene == null) return;
        FinishSdkWork();
        Scene.DestroyAll(keepPersistent: false);
        Scene.RunFrame(1 / 60f);
        Scene = null;
    }

    /// <summary>
    /// The SDK's start-up runs on worker threads that come back to the main thread; they end here, so none of them
    /// reaches into the next test.
    /// </summary>
    public static void FinishSdkWork()
    {
        var pending = new List<Task>();
        if (Config.Running != null) pending.Add(Config.Running);
        if (OstrelLumbo.HasInstance) pending.AddRange(OstrelLumbo.Instance.ostrelBridge.PendingWork);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!pending.All(t => t.IsCompleted))
        {
            MainThread.Instance?.Pump();
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The SDK's start-up work did not end");
            Thread.Sleep(1);
        }
        MainThread.Instance?.Pump();
    }

    public static FarmSave ReadSavedRecord() =>
        JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")?.GameSave ?? throw new InvalidOperationException("No save file");

    public static GenericGameSave<FarmSave> ReadSavedDocument() =>
        JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json") ?? throw new InvalidOperationException("No save file");

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SunnyParcels.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found");
    }

    public void Dispose()
    {
        Shutdown();
        GameSetup.Reset();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
