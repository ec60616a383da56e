using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A bee flying a slow wandering loop around its parent (its hive), from fractal noise; decoration only.</summary>
public class BeeController : Behaviour
{
    [Content]
    public float speed = 0.25f;
    [Content]
    public float PathHeigh = 3f;
    [Content]
    public float HorizontalRadius = 2f;
    [Content]
    public float VerticalRadius = 1f;
    [Content]
    public TrailRenderer? Trail;

    private float _seed;
    private Vector3 lastPos;

    /// <summary>The noise the loop is drawn from, 0..1; the engine's Perlin noise.</summary>
    public Func<float, float, float> Noise = Maths.PerlinNoise;

    public float Seed { get => _seed; set => _seed = value; }

    protected override void Start() => _seed = Rand.Range(0f, 1000f);

    protected override void OnEnable()
    {
        // A bee shown again draws no streak from where it was.
        Trail?.Clear();
    }

    /// <summary>Four octaves of the noise, centred on 0: Σ 0.5^k × (P(2^k t, seed) − 0.5).</summary>
    public float fbm(float t, float seed)
    {
        float sum = 0f, amplitude = 1f, frequency = 1f;
        for (int k = 0; k < 4; k++)
        {
            sum += amplitude * (Noise(frequency * t, seed) - 0.5f);
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum;
    }

    protected override void Update() => Fly(GameTime.Time);

    /// <summary>The bee's place at game time <paramref name="time"/>; it faces back along its motion, and keeps its heading when it did not move.</summary>
    public void Fly(float time)
    {
        float tau = time * speed;
        var p = new Vector3(
            HorizontalRadius * fbm(tau, _seed),
            PathHeigh + VerticalRadius * fbm(tau * 0.25f, _seed + 10f),
            HorizontalRadius * fbm(tau, _seed + 25f));
        Transform.LocalPosition = p;
        var look = lastPos - p;
        if (look.sqrMagnitude > 1e-12f) Transform.Rotation = Quaternion.LookRotation(look, Vector3.up);
        lastPos = p;
    }
}
