namespace SunnyParcels.Engine.Audio;

/// <summary>A bus of the mixer: its volume in dB (exposed under <see cref="VolumeParameter"/>) applies to everything routed to it and to the groups below.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent, string volumeParameter)
    {
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public string VolumeParameter { get; }
    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain => AudioMixer.DbToGain(VolumeDb) * (Parent?.Gain ?? 1f);

    public override string ToString() => Name;
}
