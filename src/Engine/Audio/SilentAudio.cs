namespace SunnyParcels.Engine.Audio;

/// <summary>No sound device (headless, or none found): nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public int Play(AudioClip clip, float gain, float pitch, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetGain(int voice, float gain) { }
}
