using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;

namespace SunnyParcels.Bench;

/// <summary>
/// The headless frame of the real Farm scene from content, booted as the application boots it and settled; and the
/// same frame on a farm of ten times the world sections (repeats of the shipped ones further east), where only the
/// farmer's section and its neighbours are awake. Targets: no allocation per frame; the wide farm costs at most
/// 1.1 × the shipped one.
/// </summary>
[MemoryDiagnoser]
[CheckEachCaseApart]
public class FarmFrameBenchmarks
{
    private FarmBoot _boot = null!;
    private string _folder = null!;

    [Params(5, 50)]
    public int Sections;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "sp-bench-wide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _boot = new FarmBoot();
        _boot.Boot(FarmBoot.Farm(Sections, _folder), settle: 600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _boot.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => _boot.Frame();
}
