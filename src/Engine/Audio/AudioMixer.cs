namespace SunnyParcels.Engine.Audio;

/// <summary>
/// The game's mixer: groups "Master", "Music" and "SFX" (the last two under Master) with their volumes exposed as
/// "MasterVolume", "MusicVolume" and "SFXVolume", in dB. -80 dB or less is silence; values are capped at +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer()
    {
        var master = Add("Master", null, "MasterVolume");
        Add("Music", master, "MusicVolume");
        Add("SFX", master, "SFXVolume");
    }

    public static AudioMixer Main { get; [ScriptHidden] set; } = new();

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public AudioMixerGroup Master => _groups[0];

    /// <summary>Raised when a volume changes, so playing sounds follow.</summary>
    public event Action? VolumesChanged;

    public AudioMixerGroup Add(string name, AudioMixerGroup? parent, string volumeParameter)
    {
        var g = new AudioMixerGroup(name, parent, volumeParameter);
        _groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var g in _groups) if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase)) return g;
        return null;
    }

    /// <summary>Sets an exposed parameter in dB; false (and a log line) when no group exposes it or the value is not a number.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (float.IsNaN(db)) { Log.Warning($"Mixer parameter {parameter}: not a number"); return false; }
        foreach (var g in _groups)
            if (g.VolumeParameter == parameter)
            {
                g.VolumeDb = Math.Clamp(db, MinDb, MaxDb);
                VolumesChanged?.Invoke();
                return true;
            }
        Log.Warning($"The mixer has no parameter \"{parameter}\"");
        return false;
    }

    public bool GetFloat(string parameter, out float db)
    {
        foreach (var g in _groups)
            if (g.VolumeParameter == parameter) { db = g.VolumeDb; return true; }
        db = 0f;
        return false;
    }

    /// <summary>Decibels to a linear gain: 0 dB is 1, -6 dB about a half, -80 dB or less silence.</summary>
    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>A linear gain (0..1 from a slider) to decibels.</summary>
    public static float GainToDb(float gain) => gain <= 0.0001f ? MinDb : Math.Max(MinDb, 20f * MathF.Log10(gain));
}
