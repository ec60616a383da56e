namespace SunnyParcels.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group: <see cref="Play"/> (one voice, optionally looping) and
/// <see cref="PlayOneShot"/> (overlapping, fire and forget). Whether it is playing is tracked from the clip's length
/// in real time, so it reads the same with or without a sound device. The device is never handed a gain that would
/// lift the clip's peak over full scale (<see cref="AudioClip.DeviceGain"/>), whatever the mixer's levels.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private AudioClip? _voiceClip;
    private bool _playing;
    private double _startedAt;
    private float _appliedGain = -1f;

    public AudioClip? Clip { get; set; }
    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Maths.Clamp01(value); }
    public float Pitch { get => _pitch; set => _pitch = value > 0.01f && float.IsFinite(value) ? value : 0.01f; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    /// <summary>The mixer group by name ("SFX", "Music"); Master when empty or unknown.</summary>
    public string Group { get; set; } = "SFX";
    public AudioMixerGroup? OutputGroup { get; set; }

    public AudioMixerGroup EffectiveGroup => OutputGroup ?? AudioMixer.Main.FindGroup(Group) ?? AudioMixer.Main.Master;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip == null) return false;
            if (Loop) return true;
            return GameTime.UnscaledTimeAsDouble - _startedAt < Clip.Length / _pitch;
        }
    }

    private float Gain => Mute ? 0f : _volume * EffectiveGroup.Gain;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _playing = true;
        _startedAt = GameTime.UnscaledTimeAsDouble;
        _appliedGain = Gain;
        _voiceClip = Clip;
        _voice = AudioOutput.Backend.Play(Clip, Clip.DeviceGain(_appliedGain), _pitch, Loop);
    }

    public void Stop()
    {
        if (_voice != 0) AudioOutput.Backend.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    /// <summary>Plays a clip over whatever this source is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        AudioOutput.Backend.Play(clip, clip.DeviceGain(Gain * Maths.Clamp01(volumeScale)), _pitch, false);
    }

    protected internal override void Update()
    {
        if (_playing && !IsPlaying) { _playing = false; _voice = 0; return; }
        if (_voice == 0) return;
        float gain = Gain;
        if (MathF.Abs(gain - _appliedGain) > 0.001f)
        {
            _appliedGain = gain;
            AudioOutput.Backend.SetGain(_voice, _voiceClip?.DeviceGain(gain) ?? 0f);
        }
    }

    protected internal override void OnCloned()
    {
        _voice = 0;
        _playing = false;
    }
}
