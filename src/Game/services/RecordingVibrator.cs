using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The desktop's vibrator: it keeps every call (what a phone would have been asked) and rumbles a gamepad where the
/// window has one. It answers as a recent platform level unless told otherwise.
/// </summary>
public sealed class RecordingVibrator : IVibratorBridge
{
    public const int PlatformDefaultAmplitude = -1;

    public int SdkInt { get; set; } = 33;
    public int DefaultAmplitude => PlatformDefaultAmplitude;

    /// <summary>Each call by name with its arguments, in order.</summary>
    public List<string> Calls { get; } = new();

    public bool HasVibrator() { Calls.Add("hasVibrator"); return true; }

    public bool HasAmplitudeControl() { Calls.Add("hasAmplitudeControl"); return true; }

    public void Vibrate(long milliseconds)
    {
        Calls.Add($"vibrate({milliseconds})");
        Gamepad.Rumble(0.5f, milliseconds / 1000f);
    }

    public void Vibrate(long[] timings, int repeat)
    {
        Calls.Add($"vibrate([{string.Join(",", timings)}],{repeat})");
        Gamepad.Rumble(0.5f, timings.Sum() / 1000f);
    }

    public void VibrateOneShot(long milliseconds, int amplitude)
    {
        Calls.Add($"createOneShot({milliseconds},{amplitude})");
        Gamepad.Rumble(amplitude < 0 ? 0.5f : amplitude / 255f, milliseconds / 1000f);
    }

    public void VibrateWaveform(long[] timings, int[]? amplitudes, int repeat)
    {
        Calls.Add(amplitudes == null
            ? $"createWaveform([{string.Join(",", timings)}],{repeat})"
            : $"createWaveform([{string.Join(",", timings)}],[{string.Join(",", amplitudes)}],{repeat})");
        float peak = amplitudes is { Length: > 0 } ? amplitudes.Max() / 255f : 0.5f;
        Gamepad.Rumble(peak, timings.Sum() / 1000f);
    }

    public void Cancel() => Calls.Add("cancel");
}
