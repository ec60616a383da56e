namespace SunnyParcels.Engine.Audio;

/// <summary>A sound file of content/ (WAV or OGG). The engine knows its length and peak; the platform plays the file.</summary>
public sealed class AudioClip
{
    [ScriptHidden]
    public AudioClip(string name, string file, float length, int channels, int frequency, float peak = 1f)
    {
        Peak = float.IsFinite(peak) && peak > 0f ? Math.Min(peak, 1f) : 1f;
        Name = name;
        File = file;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    /// <summary>The full path of the file.</summary>
    public string File { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>The largest sample magnitude of the file, full scale being 1 (1 when the file's samples are not read).</summary>
    public float Peak { get; }

    /// <summary>
    /// The gain the device may be given for <paramref name="gain"/>: never more than brings the loudest sample to full
    /// scale, so no level of the mixer makes a clip clip.
    /// </summary>
    public float DeviceGain(float gain) => float.IsFinite(gain) && gain > 0f ? Math.Min(gain, MathF.BitDecrement(1f / Peak)) : 0f;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
