using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>
/// The path search over a section of 40 unlocked parcels (5 columns × 8 rows, linked to their four neighbours): one
/// full search from a corner (the queue re-sorts what is left at every extraction), and a way read from the section's
/// cache as workers ask for it. Target: a search well under a millisecond; a cached way allocates only its list.
/// </summary>
[MemoryDiagnoser]
public class PathFindingBenchmarks
{
    private const int Columns = 5, Rows = 8;
    private readonly List<Parcel> _parcels = new();
    private WorldSection _section = null!;
    private int[] _pi = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineSetup.Reset();
        Log.EchoToConsole = false;
        Scene.Active = new Scene("Bench");
        _section = new SceneObject("Section").AddComponent<WorldSection>();
        for (int i = 0; i < Columns * Rows; i++)
        {
            var parcel = new SceneObject("P" + i).AddComponent<Parcel>();
            parcel.PathFindingId = _section.AddToPathFinding(parcel);
            _parcels.Add(parcel);
        }
        for (int i = 0; i < _parcels.Count; i++)
        {
            int x = i % Columns, y = i / Columns;
            if (x + 1 < Columns) Link(i, i + 1);
            if (y + 1 < Rows) Link(i, i + Columns);
        }
        _pi = new int[_parcels.Count];
        _section.FindPathTo(_parcels[0], _parcels[^1]);
    }

    private void Link(int a, int b)
    {
        _parcels[a].ConnectedParcels.Add(_parcels[b]);
        _parcels[b].ConnectedParcels.Add(_parcels[a]);
    }

    [Benchmark]
    public int Search()
    {
        DijkstraAlgorithm.Dijkstra(_pi, _parcels, 0);
        return _pi[^1];
    }

    [Benchmark]
    public int CachedWay() => _section.FindPathTo(_parcels[0], _parcels[^1])!.Count;
}
