namespace SunnyParcels.Game;

/// <summary>
/// The waits of the SDK and its remote-variable engine: asynchronous delays (reachability retries, grace period)
/// and blocking sleeps (typed reads before initialisation). Tests swap them to drive time by hand.
/// </summary>
public static class SdkTiming
{
    public static Func<int, Task> Delay { get; set; } = DefaultDelay;

    public static Action<int> Sleep { get; set; } = DefaultSleep;

    /// <summary>Bumped by every reset: waits started before it end instead of reaching into what follows.</summary>
    public static int Generation { get; private set; }

    [ScriptHidden]
    public static void Reset()
    {
        Delay = DefaultDelay;
        Sleep = DefaultSleep;
        Generation++;
    }

    private static Task DefaultDelay(int milliseconds) => Task.Delay(milliseconds);

    private static void DefaultSleep(int milliseconds) => Thread.Sleep(milliseconds);
}
