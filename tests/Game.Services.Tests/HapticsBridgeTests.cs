/*
 * Checks how the haptics bridge turns one-shot and waveform requests into device calls, depending
 * on the platform level. A recording vibrator is installed as the static Platform, and Enable sets
 * the level and adds the component that makes the bridge ready. Until then, calls are only logged.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class HapticsBridgeTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();
    private readonly RecordingVibrator _device = new();

    public HapticsBridgeTests() => AndroidTriggerHaptics.Platform = _device;

    public void Dispose() => _env.Dispose();

    private void Enable(int level)
    {
        // Set before the component is added, so that the bridge finds the level when it starts.
        _device.SdkInt = level;
        new SceneObject("Haptics").AddComponent<AndroidTriggerHaptics>();
    }

    [Fact]
    public void A_call_before_the_bridge_is_ready_is_ignored_with_a_log_line()
    {
        AndroidTriggerHaptics.CreateOneShot(13, 50);
        AndroidTriggerHaptics.CreateWaveform([13, 4, 13], [20, 0, 80], -1);
        Assert.False(AndroidTriggerHaptics.HasVibrator());

        Assert.Empty(_device.Calls);
        // One line for each of the three calls above, the HasVibrator query included.
        Assert.Equal(3, _env.CountLines("the vibrator bridge is not ready yet"));
    }

    [Theory]
    [InlineData(25, "vibrate(13)", "vibrate([13,4,13],-1)", false)]
    [InlineData(26, "createOneShot(13,80)", "createWaveform([13,4,13],[20,0,80],-1)", true)]
    public void The_platform_level_picks_the_effect_or_the_plain_calls(int level, string oneShot, string waveform, bool amplitudeControl)
    {
        Enable(level);
        var vibrated = new List<int[]>();
        AndroidTriggerHaptics.Vibrated += (_, amplitudes, _) => vibrated.Add(amplitudes);

        AndroidTriggerHaptics.CreateOneShot(13, 80);
        AndroidTriggerHaptics.CreateWaveform([13, 4, 13], [20, 0, 80], -1);
        bool control = AndroidTriggerHaptics.HasAmplituideControl();

        // Only the first two calls are compared, since from level 26 the amplitude query follows
        // as a third.
        Assert.Equal([oneShot, waveform], _device.Calls.Take(2));
        Assert.Equal(amplitudeControl, control);
        // Below level 26 the device is not even asked about amplitude control, and amplitudes are dropped.
        Assert.Equal(amplitudeControl, _device.Calls.Contains("hasAmplitudeControl"));
        // The Vibrated event mirrors what the device got: [80] and [20,0,80] from level 26, two
        // empty arrays below it.
        Assert.Equal(amplitudeControl ? [[80], [20, 0, 80]] : new[] { Array.Empty<int>(), Array.Empty<int>() }, vibrated);
    }

    [Fact]
    public void A_one_shot_without_amplitude_uses_the_platforms_default()
    {
        Enable(30);
        AndroidTriggerHaptics.CreateOneShot(40);
        // An amplitude of -1 stands for the platform's default strength.
        Assert.Equal("createOneShot(40,-1)", Assert.Single(_device.Calls));
    }

    [Fact]
    public void A_pad_rumbles_with_the_vibration()
    {
        var rumbles = new List<(float, float)>();
        Gamepad.RumbleOutput = (strength, seconds) => rumbles.Add((strength, seconds));
        Enable(30);
        AndroidTriggerHaptics.CreateOneShot(100, 255);
        // Amplitude 255 is full strength, 1, and 100 milliseconds become 0.1 seconds.
        Assert.Equal([(1f, 0.1f)], rumbles);
    }
}
