using SunnyParcels.Engine;
using SunnyParcels.Engine.Audio;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class SoundAndSkyTests : IDisposable
{
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Played = new();
        public bool Available => true;
        public int Play(AudioClip clip, float gain, float pitch, bool loop) { Played.Add(clip.Name); return Played.Count; }
        public void Stop(int voice) { }
        public void SetGain(int voice, float gain) { }
    }

    private readonly StartupHarness _game = new();
    private readonly IAudioBackend _previous = AudioOutput.Backend;
    private readonly RecordingAudio _audio = new();

    public void Dispose()
    {
        AudioOutput.Backend = _previous;
        _game.Dispose();
    }

    /// <summary>Starts the farm with the recording device installed once the engine has been set up.</summary>
    private void Boot()
    {
        _game.Load();
        AudioOutput.Backend = _audio;
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"));
    }

    private static float Db(string parameter) => AudioMixer.Main.GetFloat(parameter, out float db) ? db : float.NaN;

    [Fact]
    public void TheSwitchesSetTheMixerLevels()
    {
        Boot();
        var sound = SoundManager.Instance!;

        sound.MuteSound();
        sound.MuteMusic();
        Assert.Equal(0f, AudioMixer.Main.FindGroup("SFX")!.Gain);
        Assert.Equal(0f, AudioMixer.Main.FindGroup("Music")!.Gain);
        Assert.True(sound.SoundMuted && sound.MusicMuted);

        sound.UnmuteSound();
        sound.UnmuteMusic();
        Assert.Equal(8.6f, Db("SFXVolume"), 3);
        Assert.Equal(0f, Db("MusicVolume"), 3);
        Assert.False(sound.SoundMuted || sound.MusicMuted);
    }

    [Fact]
    public void WithoutAMixerTheSwitchesDoNothing()
    {
        Boot();
        var sound = SoundManager.Instance!;
        sound.Mixer = null;

        sound.MuteSound();
        sound.MuteMusic();

        Assert.Equal(8.6f, Db("SFXVolume"), 3);
        Assert.Equal(0f, Db("MusicVolume"), 3);
    }

    [Fact]
    public void MusicLoopsAndTheMainActionsPlayTheirSounds()
    {
        Boot();
        Assert.Contains("music", _audio.Played);
        Assert.True(SoundManager.Instance!.MusicSource!.Loop);

        var button = new SceneObject("Test Button").AddComponent<Button>();
        button.Click();
        StartupHarness.Controller.AddMoney(new HugeNumber(5));
        StartupHarness.Controller.AddMoney(new HugeNumber(5)); // within the coin gap: dropped
        SoundManager.PlayEffect(SoundEffect.Harvest);
        SoundManager.PlayEffect(SoundEffect.Unlock);

        Assert.Equal(["click", "coin", "harvest", "unlock"], _audio.Played.Where(n => n != "music"));
    }

    [Theory]
    [InlineData(-0.7f, false)]
    [InlineData(-0.6f, true)]
    [InlineData(0f, true)]
    public void TheDomeFollowsTheCameraAndHidesWhenItLooksSteeplyDown(float forwardY, bool shown)
    {
        Boot();
        var camera = CameraRig.Instance!.Camera!;
        var dome = _game.Roots.Single(o => o.Name == "Sky Dome").GetComponent<Skydome>()!;
        var clouds = dome.GetComponentsInChildren<MeshRenderer>();
        camera.Transform.Forward = new Vector3(0f, forwardY, MathF.Sqrt(1f - forwardY * forwardY));
        var cameraAt = camera.Transform.Position;

        dome.SceneObject.Scene!.RunFrame(0f);

        Assert.Equal(shown, dome.IsShown);
        Assert.All(clouds, r => Assert.Equal(shown, r.Enabled));
        Assert.Equal(new Vector3(cameraAt.x, 0f, cameraAt.z), dome.Transform.Position);
    }

    [Fact]
    public void TheSunTurnsOneDegreeEveryTwelveFrames()
    {
        Boot();
        var sun = _game.Scene!.Roots.SelectMany(o => o.GetComponentsInChildren<JapaneseSun>()).Single();
        float start = sun.CurrentRotation;

        for (int i = 0; i < 12; i++) _game.Frame();

        Assert.Equal(start + 1f, sun.CurrentRotation, 3);
        Assert.Equal(Quaternion.Euler(0f, 0f, sun.CurrentRotation).eulerAngles.z, sun.Transform.EulerAngles.z, 2);
    }
}
