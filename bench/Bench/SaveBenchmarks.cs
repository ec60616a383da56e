/*
 * Setup fills one save document, points the data folder at a fresh temporary directory, and keeps
 * the document both as JSON text and as a save on disk. The benchmarks then split the cost: ToJson
 * and FromJson stay in memory, while SaveToDisk and LoadFromDisk go through the storage. Cleanup
 * deletes the directory with everything written there.
 */
using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>
/// Writing and reading a late-game save: hundreds of parcels, fields, trees, animals and barns. The peer of the write
/// is a plain System.Text.Json serialisation of the same document written with File.WriteAllText (no atomic write, no
/// backup). Target: the game's save to disk at most 2 × the peer.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly SaveStorage<FarmSave> _storage = new();
    private GenericGameSave<FarmSave> _document = null!;
    private string _folder = null!;
    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "sp-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = _folder;
        Log.EchoToConsole = false;
        _document = SaveStorage<FarmSave>.CreateNew();
        FarmSave farm = _document.GameSave;
        farm.Balance = new HugeNumber { mantis = 512.25, exponent = 9 };
        for (int i = 0; i < 400; i++)
        {
            // Unlocked parcels cover x 0 to 79 and y 0 to 4; the wallets below start at x 100, so
            // the two sets share no position.
            farm.UnlockedParcels.Add(new ParcelPosition(i / 5, i % 5));
            farm.Fields.Add(new FieldSave { Name = "Field_" + i, State = i % 3 });
            farm.ParcelWallets.Add(new ParcelWallet(new ParcelPosition(100 + i, 0)) { Wallet = new HugeNumber { mantis = i + 0.5, exponent = 3 } });
        }
        for (int i = 0; i < 150; i++)
        {
            // The float divisor keeps the ratio fractional, from 0 up to 149/150; integer division
            // would give 0 for each tree.
            farm.Trees.Add(new TreeSave { Name = "Tree_" + i, LastCheckinTime = WallClock.Now, LastCheckinRatio = i / 150f });
            farm.Animals.Add(new AnimalSave { Name = "Animal_" + i, LastCollectTime = WallClock.Now });
        }
        for (int i = 0; i < 40; i++) farm.Barns.Add(new BarnSave("Barn_" + i) { WorkersUpgradesIndexes = [i % 7, 2, -1], Crops = [i, 2 * i, 3 * i] });
        for (int i = 0; i < 30; i++) farm.Crops.Add(new CropSave("Crop_" + i, i * 11));
        for (int i = 0; i < 20; i++) farm.GIPlacementTriggered["Placement_" + i] = i;
        _text = JSONUtils.ToJson(_document);
        // LoadFromDisk needs this save, since it may run without SaveToDisk before it.
        _storage.Save(_document);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int ToJson() => JSONUtils.ToJson(_document).Length;

    [Benchmark]
    public int FromJson() => JSONUtils.FromJson<GenericGameSave<FarmSave>>(_text)!.GameSave.Fields.Count;

    /// <summary>
    /// System.Text.Json leaves out public fields by default, which would shrink the peer's output.
    /// Sharing one options object also lets its cached type metadata serve later calls.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions PlainOptions = new() { IncludeFields = true };

    [Benchmark(Baseline = true)]
    public void PlainWriteAllText() =>
        File.WriteAllText(Path.Combine(_folder, "plain.json"), System.Text.Json.JsonSerializer.Serialize(_document, PlainOptions));

    [Benchmark]
    public void SaveToDisk() => _storage.Save(_document);

    [Benchmark]
    public int LoadFromDisk() => _storage.Load().GameSave.Fields.Count;
}
