using SunnyParcels.Engine;
using SunnyParcels.Engine.Audio;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class AudioTests : EngineFixture
{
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
        Assert.Equal(0.05f, mixer.FindGroup("SFX")!.Gain, 3);
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Gain, 3);
        Assert.False(mixer.SetFloat("Nope", 0f));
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
        Frames((int)(clip.Length * 60) + 2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        Frames(120);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Null(Resources.Load<AudioClip>("Sounds/missing"));
    }
}
