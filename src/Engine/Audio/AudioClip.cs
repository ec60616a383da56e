namespace SunnyParcels.Engine.Audio;

/// <summary>A sound file of content/ (WAV or OGG). The engine knows its length; the platform plays the file.</summary>
public sealed class AudioClip
{
    [ScriptHidden]
    public AudioClip(string name, string file, float length, int channels, int frequency)
    {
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

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
