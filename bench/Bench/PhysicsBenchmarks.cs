/*
 * Times two kinds of physics query against one fixed crowd of colliders. Setup builds the scene,
 * scatters mixed shapes over the field at height 0, picks the query points and syncs the
 * transforms. Both benchmarks then reuse those points without moving anything or running a frame,
 * so only query cost is measured.
 */
using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Bench;

/// <summary>10,000 colliders on a 200 x 200 field and 1,000 overlap-sphere queries per frame.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Shared by all overlap queries, each overwriting the last one's results; only the returned
    /// counts are used.
    /// </summary>
    private readonly Collider[] _results = new Collider[64];
    private Vector3[] _points = [];
    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineSetup.Reset();
        _scene = new Scene("Bench");
        Scene.Active = _scene;
        var random = new System.Random(1);
        for (int i = 0; i < 10_000; i++)
        {
            // Layers cycle through 0 to 3, and the overlap mask 0b0111 accepts 0 to 2, so a
            // quarter of the colliders are filtered out.
            var so = new SceneObject("C" + i) { Layer = i % 4 };
            so.Transform.Position = new Vector3((float)random.NextDouble() * 200 - 100, 0, (float)random.NextDouble() * 200 - 100);
            if (i % 3 == 0) so.AddComponent<SphereCollider>().Radius = 0.5f;
            else if (i % 3 == 1) so.AddComponent<BoxCollider>();
            else so.AddComponent<CapsuleCollider>();
        }
        _points = new Vector3[1000];
        for (int i = 0; i < _points.Length; i++)
            _points[i] = new Vector3((float)random.NextDouble() * 200 - 100, 0, (float)random.NextDouble() * 200 - 100);
        SunnyParcels.Engine.Physics.Physics.SyncTransforms();
    }

    [Benchmark(Description = "1,000 OverlapSphereNonAlloc among 10,000 colliders (one frame)")]
    public int OverlapFrame()
    {
        int total = 0;
        for (int i = 0; i < _points.Length; i++)
            total += SunnyParcels.Engine.Physics.Physics.OverlapSphereNonAlloc(_points[i], 1.5f, _results, 0b0111);
        return total;
    }

    [Benchmark(Description = "1,000 raycasts among 10,000 colliders (one frame)")]
    public int RaycastFrame()
    {
        int hits = 0;
        // Each ray starts at height 10 and reaches down to -10, crossing the plane of the
        // colliders.
        for (int i = 0; i < _points.Length; i++)
            if (SunnyParcels.Engine.Physics.Physics.Raycast(new Ray(_points[i] + Vector3.up * 10, Vector3.down), out _, 20f)) hits++;
        return hits;
    }
}
