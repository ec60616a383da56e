using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The bridge to the device's vibrator: one-shots with an amplitude and waveforms on platform level 26 and later, the
/// plain vibration calls below it. The bridge is taken when the component is enabled; a call made before that is
/// ignored with a log line. Each vibration the device was asked for is also handed to <see cref="Vibrated"/>
/// (timings in milliseconds, amplitudes, empty on the plain path, repeat index or -1).
/// </summary>
public class AndroidTriggerHaptics : Behaviour
{
    public const int EffectLevel = 26;

    /// <summary>The device's vibrator; on the desktop a recorder.</summary>
    [ScriptHidden]
    public static IVibratorBridge Platform { get; set; } = new RecordingVibrator();

    private static IVibratorBridge? vibrator;

    /// <summary>The platform's default vibration amplitude, read when the bridge is enabled on level 26 or later.</summary>
    [ScriptReachable]
    public static int defaultAmplitude = RecordingVibrator.PlatformDefaultAmplitude;

    public static event Action<long[], int[], int>? Vibrated;

    /// <summary>Whether the bridge has been taken.</summary>
    public static bool IsReady => vibrator != null;

    protected override void OnEnable()
    {
        vibrator = Platform;
        if (getSDKInt() < EffectLevel) return;
        defaultAmplitude = vibrator.DefaultAmplitude;
    }

    private static IVibratorBridge? Ready(string call)
    {
        if (vibrator == null) Log.Info($"Haptics: {call} ignored, the vibrator bridge is not ready yet");
        return vibrator;
    }

    public static int getSDKInt() => (vibrator ?? Platform).SdkInt;

    public static bool isAndroid() => true;

    public static void CreateOneShot(long milliseconds) => CreateOneShot(milliseconds, defaultAmplitude);

    public static void CreateOneShot(long milliseconds, int amplitude)
    {
        var device = Ready(nameof(CreateOneShot));
        if (device == null) return;
        if (getSDKInt() >= EffectLevel)
        {
            device.VibrateOneShot(milliseconds, amplitude);
            Vibrated?.Invoke([milliseconds], [amplitude], -1);
        }
        else
        {
            device.Vibrate(milliseconds);
            Vibrated?.Invoke([milliseconds], [], -1);
        }
    }

    public static void CreateWaveform(long[] timings, int repeat)
    {
        var device = Ready(nameof(CreateWaveform));
        if (device == null) return;
        if (getSDKInt() >= EffectLevel) device.VibrateWaveform((long[])timings.Clone(), null, repeat);
        else device.Vibrate((long[])timings.Clone(), repeat);
        Vibrated?.Invoke((long[])timings.Clone(), [], repeat);
    }

    public static void CreateWaveform(long[] timings, int[] amplitudes, int repeat)
    {
        var device = Ready(nameof(CreateWaveform));
        if (device == null) return;
        if (getSDKInt() >= EffectLevel)
        {
            device.VibrateWaveform((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat);
            Vibrated?.Invoke((long[])timings.Clone(), (int[])amplitudes.Clone(), repeat);
        }
        else
        {
            device.Vibrate((long[])timings.Clone(), repeat);
            Vibrated?.Invoke((long[])timings.Clone(), [], repeat);
        }
    }

    public static bool HasVibrator() => Ready(nameof(HasVibrator))?.HasVibrator() ?? false;

    public static bool HasAmplituideControl()
    {
        var device = Ready(nameof(HasAmplituideControl));
        return device != null && getSDKInt() >= EffectLevel && device.HasAmplitudeControl();
    }

    public static void Cancel() => Ready(nameof(Cancel))?.Cancel();

    /// <summary>Back to a process whose bridge was never taken.</summary>
    internal static void Forget()
    {
        vibrator = null;
        Platform = new RecordingVibrator();
        defaultAmplitude = RecordingVibrator.PlatformDefaultAmplitude;
    }
}
