using System.Collections.Concurrent;

namespace SunnyParcels.Game;

/// <summary>
/// Typed remote variables of one value type (string, bool, 64-bit integer, double), by upper-case name.
/// The engine writes them on worker threads while the main thread reads them.
/// </summary>
public static class DynamicVariable<T>
{
    public const int MAX_GET_THREAD_AWAIT_MS = 1000;
    public const int GET_THREAD_AWAIT_TICK_MS = 25;

    internal static readonly ConcurrentDictionary<string, T> innerDynamicVariablesDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// The value of <paramref name="key"/> (exactly as passed), else <paramref name="defaultValue"/>. Once the advertising
    /// identifier is known and until the engine is initialised, the calling thread waits, at most 1000 ms in 25 ms sleeps.
    /// </summary>
    public static T Get(string key, T defaultValue)
    {
        if (!Config.AdvertisingIdFetched && !Config.Initialized) return defaultValue;
        for (int waited = 0; !Config.Initialized && waited < MAX_GET_THREAD_AWAIT_MS; waited += GET_THREAD_AWAIT_TICK_MS)
            SdkTiming.Sleep(GET_THREAD_AWAIT_TICK_MS);
        return key != null && innerDynamicVariablesDictionary.TryGetValue(key, out var value) ? value : defaultValue;
    }

    internal static void Set(string key, T value) => innerDynamicVariablesDictionary[key] = value;

    internal static void Clear() => innerDynamicVariablesDictionary.Clear();
}
