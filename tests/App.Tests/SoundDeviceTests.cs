/*
 * Checks how the game decides whether the machine can play sound, and what a window start does
 * when it cannot. The theory stages a runtime folder and a device folder on disk and asks
 * SoundDevice about them directly. The window test runs the whole game twice, first with no sound
 * server to be found and then with one named that does not exist, and reads the printed lines.
 */
using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

public class SoundDeviceTests
{
    [Theory]
    [InlineData(null, new string[0], new string[0], false)]
    [InlineData("unix:/run/user/7/pulse/native", new string[0], new string[0], true)]
    [InlineData(null, new[] { "pulse/native" }, new string[0], true)]
    [InlineData(null, new[] { "pipewire-0" }, new string[0], true)]
    [InlineData(null, new string[0], new[] { "controlC0", "pcmC0D0c", "timer" }, false)] // a capture device only
    [InlineData(null, new string[0], new[] { "controlC0", "pcmC0D0p" }, true)]
    public void A_device_is_a_sound_server_or_an_alsa_playback_device(string? pulseServer, string[] runtimeFiles, string[] alsaFiles, bool present)
    {
        string dir = Directory.CreateTempSubdirectory("sp-sound-").FullName;
        string runtime = Path.Combine(dir, "run"), snd = Path.Combine(dir, "snd");
        Directory.CreateDirectory(runtime);
        // A name may hold a subfolder, as pulse/native does, so its parent is created before the
        // file.
        foreach (var f in runtimeFiles) { Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(runtime, f))!); File.WriteAllText(Path.Combine(runtime, f), ""); }
        // Without ALSA files the folder is not created, so those cases also cover a missing device
        // folder.
        if (alsaFiles.Length > 0) Directory.CreateDirectory(snd);
        foreach (var f in alsaFiles) File.WriteAllText(Path.Combine(snd, f), "");

        // All three places are passed in, so the result does not depend on the machine running the
        // test. The last two cases differ in the final letter of the pcm name: c is capture, p is
        // playback.
        Assert.Equal(present, SoundDevice.PresentOnLinux(pulseServer, runtime, snd));
    }

    /// <summary>
    /// Without a device the window starts with one line about it and nothing from the sound libraries; with a sound
    /// server named that does not answer, the failure is our log's, not the libraries' own printing.
    /// </summary>
    [WindowFact]
    public void Without_a_sound_device_the_window_starts_silently()
    {
        // The pattern's final p matches playback devices only; a machine with just a microphone
        // still runs the test.
        if (OperatingSystem.IsLinux() && Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*D*p").Any())
            return; // this machine has a device: the silent start cannot be staged here
        string dir = Directory.CreateTempSubdirectory("sp-nosound-").FullName;
        string runtime = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;

        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"),
            new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = "" }, "--frames", "5");
        Assert.True(exit == 0, output);
        var lines = output.Split('\n');
        // Single fails on a repeated message as well as on a missing one.
        Assert.Single(lines, l => l.Contains("No sound device: the game runs silent"));
        Assert.DoesNotContain(lines, l => l.Contains("ALSA") || l.Contains("AUDIO") || l.StartsWith("WARNING:") || l.StartsWith("INFO:"));

        (exit, output) = WindowRun.Run(Path.Combine(dir, "data"),
            new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = Path.Combine(dir, "none") }, "--frames", "5");
        Assert.True(exit == 0, output);
        // Naming a server counts as having a device, as the theory's second case shows, so this
        // run gets past the presence check and fails later. The message is therefore matched by
        // its ending alone.
        lines = output.Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("ALSA lib") || l.StartsWith("WARNING:"));
        Assert.Single(lines, l => l.Contains("the game runs silent"));
    }
}
