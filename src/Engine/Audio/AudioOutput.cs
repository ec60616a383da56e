namespace SunnyParcels.Engine.Audio;

/// <summary>The backend sources play through; silent until the window platform installs its device.</summary>
public static class AudioOutput
{
    [ScriptHidden]
    public static IAudioBackend Backend { get; set; } = new SilentAudio();
}
