namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// CPU particles: emitted over time and in bursts from a sphere around the object, in a cone about
/// <see cref="Direction"/>, then moved by their velocity and gravity until their lifetime ends. Simulated in
/// <see cref="Behaviour.Update"/> headless and in the window alike; the window draws them as camera-facing quads
/// (tinted <see cref="Sprite"/> or a soft dot) or as small copies of <see cref="Mesh"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private int _nextBurst;
    private bool _startedByAwake;

    public float Duration { get; set; } = 5f;
    [Content]
    public bool Loop { get; set; } = true;
    [Content]
    public bool PlayOnAwake { get; set; } = true;
    [Content]
    public float StartLifetime { get; set; } = 1f;
    /// <summary>Lifetimes are picked between <see cref="StartLifetime"/> and this when it is larger.</summary>
    public float StartLifetimeMax { get; set; }
    [Content]
    public float StartSpeed { get; set; } = 5f;
    public float StartSpeedMax { get; set; }
    [Content]
    public float StartSize { get; set; } = 0.3f;
    public float StartSizeMax { get; set; }
    [Content]
    public Color StartColor { get; set; } = Color.white;
    /// <summary>Colour over life: the start colour is multiplied from white toward <see cref="EndColor"/>.</summary>
    public bool ColorOverLifetime { get; set; }
    public Color EndColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>Size over life: the start size is scaled from 1 toward this at the end.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;
    /// <summary>Multiplies 9.81 units/s² downward.</summary>
    [Content]
    public float GravityModifier { get; set; }
    [Content]
    public float EmissionRateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; set; } = new();
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Particles start inside a sphere of this radius around the object.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle in degrees of the cone of start directions.</summary>
    [Content]
    public float ConeAngle { get; set; } = 25f;
    /// <summary>The cone's axis in the object's space.</summary>
    [Content]
    public Vector3 Direction { get; set; } = Vector3.up;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Drawn as copies of this mesh when set, else as camera-facing quads.</summary>
    public Mesh? Mesh { get; set; }
    public Sprite? Sprite { get; set; }
    public Material? Material { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool HasWork => _playing || _count > 0;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !_startedByAwake) { _startedByAwake = true; Play(); }
    }

    public void Play()
    {
        if (!_playing) { _cycleTime = 0f; _nextBurst = 0; _emitDebt = 0f; }
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) Clear();
    }

    public void Pause() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (even when stopped).</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _count < Math.Max(0, MaxParticles); i++) Spawn();
    }

    protected internal override void Update() => Simulate(UseUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages, moves, emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Vector3 gravity = new(0f, -9.81f * GravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!_playing || !_emitting) return;

        float before = _cycleTime;
        _cycleTime += dt;
        for (; _nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _cycleTime; _nextBurst++)
            if (Bursts[_nextBurst].Time >= before || before == 0f) Emit(Bursts[_nextBurst].Count);
        _emitDebt += EmissionRateOverTime * dt;
        int whole = (int)_emitDebt;
        _emitDebt -= whole;
        Emit(whole);

        if (_cycleTime >= Duration)
        {
            if (Loop) { _cycleTime -= Duration; _nextBurst = 0; }
            else { _emitting = false; _playing = false; }
        }
    }

    private void Spawn()
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(MaxParticles, 16), _particles.Length * 2));
        if (_count >= _particles.Length) return;
        Vector3 origin = Transform.Position + (ShapeRadius > 0f ? Rand.InsideUnitSphere * ShapeRadius : Vector3.zero);
        Vector3 axis = Transform.TransformDirection(Direction.sqrMagnitude > 0f ? Direction.normalized : Vector3.up);
        Vector3 dir = ConeDirection(axis, ConeAngle);
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = dir * Between(StartSpeed, StartSpeedMax),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, Between(StartLifetime, StartLifetimeMax)),
            StartSize = Between(StartSize, StartSizeMax),
            Rotation = Rand.Range(0f, 360f),
            StartColor = StartColor,
        };
    }

    private static float Between(float a, float b) => b > a ? Rand.Range(a, b) : a;

    private static Vector3 ConeDirection(Vector3 axis, float angle)
    {
        if (angle <= 0f) return axis;
        float a = Rand.Range(0f, Math.Min(angle, 180f)) * Maths.Deg2Rad;
        float turn = Rand.Range(0f, 360f);
        Vector3 side = Vector3.Cross(axis, MathF.Abs(axis.y) < 0.99f ? Vector3.up : Vector3.right).normalized;
        Vector3 tilted = Quaternion.AngleAxis(turn, axis) * side;
        return (axis * MathF.Cos(a) + tilted * MathF.Sin(a)).normalized;
    }

    /// <summary>The colour and size of a particle now.</summary>
    public (Color Color, float Size) Look(in Particle p)
    {
        float t = p.NormalizedAge;
        Color c = ColorOverLifetime ? p.StartColor * Color.Lerp(Color.white, EndColor, t) : p.StartColor;
        return (c, p.StartSize * (1f + (EndSizeMultiplier - 1f) * t));
    }

    /// <summary>A box around the live particles (for culling).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.zero);
            var b = new Bounds(_particles[0].Position, Vector3.zero);
            float size = 0f;
            for (int i = 0; i < _count; i++) { b.Encapsulate(_particles[i].Position); size = MathF.Max(size, _particles[i].StartSize); }
            b.Size += new Vector3(size, size, size) * MathF.Max(1f, EndSizeMultiplier);
            return b;
        }
    }

    protected internal override void OnCloned()
    {
        _particles = new Particle[16];
        _count = 0;
        _playing = _emitting = _startedByAwake = false;
        Bursts = new List<ParticleBurst>(Bursts);
    }
}
