namespace SunnyParcels.Game;

/// <summary>
/// The device's vibrator. The desktop has none: each vibration is handed to <see cref="Vibrated"/> (timings in
/// milliseconds, amplitudes, repeat index or -1) for whoever wants to show or check it.
/// </summary>
public static class AndroidTriggerHaptics
{
    /// <summary>The platform's default vibration amplitude, as the platform encodes it.</summary>
    internal const int DeviceAmplitude = -1;

    public static int defaultAmplitude = DeviceAmplitude;

    public static event Action<long[], int[], int>? Vibrated;

    public static void CreateOneShot(long milliseconds, int amplitude) =>
        Vibrated?.Invoke([milliseconds], [amplitude], -1);

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat) =>
        Vibrated?.Invoke((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat);
}
