/*
 * Checks volume arithmetic, playback without a sound device and the measuring of sample peaks.
 * Mixer tests set exposed decibel values and read the resulting group gains; the playback test
 * counts frames against the clip's length. Peak tests build small WAV files in memory with Samples
 * and Wav16 and hand the bytes to AudioClipLoader.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Audio;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class AudioTests : EngineFixture
{
    /// <summary>
    /// Amplitude gain is 10^(dB/20), so -20 gives 0.1. The comparison is to three decimals, where
    /// the 0.0001 of -80 dB counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_gains(float db, float gain) => Assert.Equal(gain, AudioMixer.DbToGain(db), 3);

    [Fact]
    public void Exposed_volumes_scale_their_group_and_the_groups_below()
    {
        var mixer = AudioMixer.Main;
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(mixer.SetFloat("SFXVolume", -20f));
        // Gains multiply down the tree: 0.5 for the master x 0.1 for SFX = 0.05. Music stays at 0
        // dB and only takes the master's 0.5.
        Assert.Equal(0.05f, mixer.FindGroup("SFX")!.Gain, 3);
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Gain, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
        // A refused value leaves the old one in place, as the 0 read back below shows.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.True(mixer.GetFloat("MusicVolume", out float music) && music == 0f);
    }

    [Fact]
    public void A_source_plays_silently_headless_for_the_clip_length_and_loops_until_stopped()
    {
        var clip = Resources.Load<AudioClip>("Sounds/coin");
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.2f, 1f);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        // The cast drops the fraction of a frame, and two more frames cover that and the last
        // step: a 0.5 s clip gets 32.
        Frames((int)(clip.Length * 60) + 2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // At 60 frames a second this is 2 s, past the 1 s limit checked above, so the clip must
        // have started again.
        Frames(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
    }
    /// <summary>A mono 16-bit PCM file of <paramref name="samples"/>, with one byte more in its data when <paramref name="oddByte"/> is set.</summary>
    private static byte[] Wav16(short[] samples, byte? oddByte = null)
    {
        int data = samples.Length * 2 + (oddByte.HasValue ? 1 : 0);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size counts what follows it: 4 for WAVE, 24 for the format chunk, 8 for the
            // data header, then the data. An odd byte is counted in both sizes.
            w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(data);
            foreach (short sample in samples) w.Write(sample);
            if (oddByte.HasValue) w.Write(oddByte.Value);
        }
        return stream.ToArray();
    }

    private static short[] Samples(int count, short value, params (int At, short Value)[] loud)
    {
        var samples = Enumerable.Repeat(value, count).ToArray();
        foreach (var (at, v) in loud) samples[at] = v;
        return samples;
    }

    /// <summary>
    /// Lengths aim at vectorised code: 3 samples fill no vector, and index 1000 of 1001 lies in the
    /// remainder for any even vector width. The magnitude of short.MinValue, 32768, does not fit in
    /// a short.
    /// </summary>
    public static TheoryData<string, byte[], float> SixteenBitPeaks => new()
    {
        { "silence is never boosted", Wav16(Samples(300, 0)), 1f },
        { "fewer samples than a vector", Wav16([3, -7, 5]), 7 / 32768f },
        { "the loudest in the middle of whole vectors", Wav16(Samples(4096, 100, (1234, 32767))), 32767 / 32768f },
        { "the loudest in the samples after the last whole vector", Wav16(Samples(1001, -100, (1000, -20000))), 20000 / 32768f },
        { "the most negative sample is full scale", Wav16(Samples(64, 1, (0, short.MinValue))), 1f },
        { "positive and negative lanes both count", Wav16(Samples(512, 0, (7, 900), (300, -901))), 901 / 32768f },
        { "a trailing odd byte is no sample", Wav16([10, -20], oddByte: 0x7F), 20 / 32768f },
    };

    [Theory]
    [MemberData(nameof(SixteenBitPeaks))]
    public void The_peak_of_16_bit_samples_is_their_largest_magnitude(string what, byte[] file, float peak)
    {
        Assert.True(AudioClipLoader.TryWav(file, out _, out int channels, out int rate), what);
        Assert.Equal((1, 8000), (channels, rate));
        // Exact comparison works because dividing a 16-bit magnitude by 32768, a power of two,
        // loses nothing in a float.
        Assert.Equal(peak, AudioClipLoader.WavPeak(file));
    }
}
