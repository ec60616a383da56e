namespace SunnyParcels.Game;

/// <summary>
/// The device's vibrator as the platform offers it: the platform level, the plain calls every level has, and the
/// effect calls of level 26 and later (one-shot with an amplitude, waveforms).
/// </summary>
public interface IVibratorBridge
{
    int SdkInt { get; }

    /// <summary>The effect class's "DEFAULT_AMPLITUDE" (level 26 and later).</summary>
    int DefaultAmplitude { get; }

    bool HasVibrator();
    bool HasAmplitudeControl();
    void Vibrate(long milliseconds);
    void Vibrate(long[] timings, int repeat);
    void VibrateOneShot(long milliseconds, int amplitude);
    void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat);
    void Cancel();
}
