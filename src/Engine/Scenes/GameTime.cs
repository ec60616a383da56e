namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/> (0 while an advertisement plays);
/// the unscaled values follow real time. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public static class GameTime
{
    private static float _timeScale = 1f;

    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public static float FrameDeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float Time => (float)TimeAsDouble;
    public static double TimeAsDouble { get; private set; }
    public static float UnscaledTime => (float)UnscaledTimeAsDouble;
    public static double UnscaledTimeAsDouble { get; private set; }
    /// <summary>Seconds since the process started the engine, in real time.</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;
    private const float DefaultFixedDeltaTime = 0.02f, DefaultMaximumDeltaTime = 1f / 3f;
    private const int DefaultTargetFrameRate = 60;

    public static float FixedDeltaTime { get; [ScriptHidden] set; } = DefaultFixedDeltaTime;
    /// <summary>The longest frame that counts; a longer stall (debugger, window drag) is cut to this.</summary>
    public static float MaximumDeltaTime { get; [ScriptHidden] set; } = DefaultMaximumDeltaTime;
    public static int FrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }
    /// <summary>Frames a second the host aims for.</summary>
    public static int TargetFrameRate { get; [ScriptHidden] set; } = DefaultTargetFrameRate;

    public static float TimeScale
    {
        get => _timeScale;
        [ScriptHidden]
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime);
        FrameDeltaTime = UnscaledDeltaTime * _timeScale;
        TimeAsDouble += FrameDeltaTime;
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        FrameCount++;
    }

    /// <summary>Back to the state of a fresh process (tests, scene restarts of the whole engine).</summary>
    [ScriptHidden]
    public static void Reset()
    {
        _timeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = 0f;
        TimeAsDouble = UnscaledTimeAsDouble = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
        FrameCount = 0;
        InFixedStep = false;
        TargetFrameRate = DefaultTargetFrameRate;
    }
}
