namespace SunnyParcels.Engine.Audio;

/// <summary>What plays sounds: the window platform's device, or nothing (<see cref="SilentAudio"/>).</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device: sources still keep their state, silently.</summary>
    bool Available { get; }
    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float gain, float pitch, bool loop);
    void Stop(int voice);
    void SetGain(int voice, float gain);
}
