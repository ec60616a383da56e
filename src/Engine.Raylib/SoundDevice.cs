namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Whether the machine has anything to play sound on, asked before the sound library is started (which, without a
/// device, tries every back end in turn and reports each failure). On Linux: a sound server's socket (PulseAudio or
/// PipeWire, or a server named by PULSE_SERVER) or an ALSA playback device. Elsewhere a device is assumed.
/// </summary>
internal static class SoundDevice
{
    public static bool Present() => !OperatingSystem.IsLinux() || PresentOnLinux(
        Environment.GetEnvironmentVariable("PULSE_SERVER"),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        "/dev/snd");

    public static bool PresentOnLinux(string? pulseServer, string? runtimeDir, string alsaDevices)
    {
        if (!string.IsNullOrWhiteSpace(pulseServer)) return true;
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            // ALSA names playback devices pcmC<card>D<device>p.
            return Directory.Exists(alsaDevices)
                && Directory.EnumerateFileSystemEntries(alsaDevices, "pcmC*D*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
