using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace SunnyParcels.Bench;

/// <summary>
/// Start-up to the first frame, headless: the engine and game set up, the Farm content read and built, and the first
/// frame run (the managers' Awake and Start); and on to the game initialised (the save read, the world's parcels set
/// up, every section credited). The shipped farm and a farm of 50 sections.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
[CheckEachCaseApart]
public class StartupBenchmarks
{
    private string _folder = null!;
    private string _file = null!;

    [Params(5, 50)]
    public int Sections;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "sp-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = FarmBoot.Farm(Sections, _folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void ToFirstFrame()
    {
        using var boot = new FarmBoot();
        boot.Load(_file);
        boot.Frame();
    }

    [Benchmark]
    public void ToGameInitialised()
    {
        using var boot = new FarmBoot();
        boot.Boot(_file, settle: 0);
    }
}
