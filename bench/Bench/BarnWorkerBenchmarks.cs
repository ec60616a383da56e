using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>
/// A frame of the Farm scene with every parcel unlocked and the farmer in section 2, so sections 1 to 3 are awake with
/// their barns; with <see cref="AllSectionsAwake"/> the two outer sections are woken too, so all five barns run. Each
/// case with no worker hired, and with all three workers of every awake barn hired and working: 9 workers in the
/// sections the game keeps awake, 15 (5 sections × 3) with all awake. Targets: the workers add well under a millisecond
/// per frame and allocate little in steady state (physics queries of their tool volumes are the expected cost).
/// </summary>
[MemoryDiagnoser]
[CheckEachCaseApart]
public class BarnWorkerBenchmarks
{
    private Scene _scene = null!;
    private string _folder = null!;

    [Params(false, true)]
    public bool AllSectionsAwake;

    [Params(false, true)]
    public bool WorkersHired;

    [GlobalSetup]
    public void Setup()
    {
        GameSetup.Reset();
        _folder = Path.Combine(Path.GetTempPath(), "sp-bench-barns-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = _folder;
        Resources.Root = FindContent();
        Log.EchoToConsole = false;
        TypeIndex.AddAssembly(typeof(GameController).Assembly);
        Application.IsHeadless = true;
        GameSetup.RegisterLoaders();
        MainThread.Install();
        SdkSetup.StartRemoteVariables();
        _scene = new Scene("Farm");
        Scene.Active = _scene;
        ContentLoader.LoadScene("Farm", _scene);
        DeviceServices.AddMissing();
        for (int i = 0; i < 1200 && !GameManagerBase.IsGameInitialized; i++) _scene.RunFrame(1f / 60f);
        var world = WorldController.Instance ?? throw new InvalidOperationException("The farm did not start");
        world.UnlockAll();
        GameController.Instance!.PlaceFarmer(40f, 3f);
        for (int i = 0; i < 120; i++) _scene.RunFrame(1f / 60f);
        // The world wakes sections only when the farmer changes section, so these stay awake while it stands still.
        if (AllSectionsAwake)
            foreach (var section in world.Sections) section.IsAwake = true;
        if (WorkersHired)
            foreach (var section in world.Sections)
            {
                var barn = section.SectionBarn;
                if (barn?.Save == null || !section.IsAwake) continue;
                barn.Save.BarnUpgrade = 99;
                for (int slot = 0; slot < Barn.NB_WORKERS; slot++)
                {
                    barn.Save.WorkersUpgradesIndexes[slot] = 0;
                    barn.UpgradeBought(slot);
                }
            }
        // Long enough for the workers to reach their fields and work them; a check that the case runs needs them only
        // at work (its frames in a debug build cost about ten times a measurement's).
        for (int i = 0, settle = Once.Checking ? 600 : 1800; i < settle; i++) _scene.RunFrame(1f / 60f);
        int expected = WorkersHired ? (AllSectionsAwake ? 15 : 9) : 0;
        int working = world.Sections.Where(s => s.IsAwake && s.SectionBarn != null).SelectMany(s => s.SectionBarn!.Workers)
            .Count(w => w.SceneObject.ActiveInHierarchy && w.State is WorkerController.StateMachine.JoiningField
                or WorkerController.StateMachine.Cultivating or WorkerController.StateMachine.JoiningBarn);
        if (working != expected) throw new InvalidOperationException($"{working} workers at work, {expected} expected");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameSetup.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame() => _scene.RunFrame(1f / 60f);

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "layers.json"))) return content;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
