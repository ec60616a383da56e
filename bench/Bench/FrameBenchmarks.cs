using BenchmarkDotNet.Attributes;
using SunnyParcels.Engine;

namespace SunnyParcels.Bench;

/// <summary>
/// The headless frame over a scene of N objects, each with a behaviour that moves it a little every frame.
/// Targets: no allocation per frame in steady state, and cost linear in active objects (half of them sleep).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Scene _scene = null!;

    [Params(100, 1_000, 10_000)]
    public int Objects;

    public sealed class Bob : Behaviour
    {
        private float _phase;
        protected override void Update()
        {
            _phase += GameTime.DeltaTime;
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.x, MathF.Sin(_phase) * 0.1f, Transform.LocalPosition.z);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineSetup.Reset();
        Log.EchoToConsole = false;
        _scene = new Scene("Bench");
        Scene.Active = _scene;
        var awake = new SceneObject("Awake");
        var asleep = new SceneObject("Asleep");
        for (int i = 0; i < Objects; i++)
        {
            var so = new SceneObject("Obj" + i);
            so.Transform.SetParent((i % 2 == 0 ? awake : asleep).Transform);
            so.Transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
            so.AddComponent<Bob>();
        }
        asleep.SetActive(false);
        for (int i = 0; i < 10; i++) _scene.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _scene.RunFrame(1f / 60f);
}
