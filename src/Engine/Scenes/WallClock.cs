namespace SunnyParcels.Engine.Scenes;

/// <summary>The wall clock every game system reads; swap <see cref="Source"/> to control time in tests.</summary>
public static class WallClock
{
    [ScriptHidden]
    public static IClock Source { get; set; } = new SystemClock();
    public static DateTime Now => Source.Now;
    public static DateTime UtcNow => Source.UtcNow;

    /// <summary>Back to the system's clock.</summary>
    [ScriptHidden]
    public static void Reset() => Source = new SystemClock();
}
