/*
 * Setup starts 2,500 float tweens and 2,500 transform moves; Frame then times whole scene frames.
 * Endless loops keep the tweens from finishing between measurements.
 */
using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Bench;

/// <summary>5,000 running tweens (floats and transform moves, looping forever) advanced one frame at a time.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private Scene _scene = null!;
    private readonly float[] _values = new float[2500];

    [GlobalSetup]
    public void Setup()
    {
        EngineSetup.Reset();
        _scene = new Scene("Bench");
        Scene.Active = _scene;
        Tweens.SetCapacity(5000);
        for (int i = 0; i < 2500; i++)
        {
            // The lambdas run after the loop, when i is 2500 and past the array's end, so each
            // pair captures its own copy.
            int index = i;
            Tweens.To(() => _values[index], v => _values[index] = v, 1f, 1f + i % 7).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
            var so = new SceneObject("T" + i);
            so.Transform.TweenMove(new Vector3(i, 1, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetLink(so);
        }
        _scene.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "One frame with 5,000 running tweens")]
    public void Frame() => _scene.RunFrame(1f / 60f);
}
