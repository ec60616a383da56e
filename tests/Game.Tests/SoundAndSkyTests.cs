/*
 * Runs the started game in a StartupHarness and checks its sound, sky dome and sun. Most tests
 * call Boot, which loads the game, swaps in a recording audio backend and runs until the
 * initialization event is logged; the loudness test repeats those steps with a backend that also
 * tracks gains. AudioOutput.Backend and AudioMixer.Main are static, so the backend found at
 * construction is put back in Dispose. Tests then act through the live singletons and read back
 * mixer levels, played clip names or transforms.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Audio;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class SoundAndSkyTests : IDisposable
{
    /// <summary>
    /// Logs clip names in playing order. The returned voice number is the list's count after the
    /// add, so voices are numbered from 1. Stop and SetGain are ignored, since the tests using it
    /// look only at names.
    /// </summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Played = new();
        public bool Available => true;
        public int Play(AudioClip clip, float gain, float pitch, bool loop) { Played.Add(clip.Name); return Played.Count; }
        public void Stop(int voice) { }
        public void SetGain(int voice, float gain) { }
    }

    /// <summary>Keeps each voice's clip and the last gain the device was given for it.</summary>
    private sealed class VoiceAudio : IAudioBackend
    {
        public readonly Dictionary<int, (AudioClip Clip, float Gain)> Voices = new();
        public bool Available => true;
        /// <summary>
        /// The key is computed before the entry is added, so the first clip is stored under 1 and 1
        /// is returned. Nothing is ever removed, not even by Stop, so a number is not reused and
        /// clips that have ended can still be inspected.
        /// </summary>
        public int Play(AudioClip clip, float gain, float pitch, bool loop) { Voices[Voices.Count + 1] = (clip, gain); return Voices.Count; }
        public void Stop(int voice) { }
        public void SetGain(int voice, float gain) { if (Voices.TryGetValue(voice, out var v)) Voices[voice] = (v.Clip, gain); }
    }

    /// <summary>The 16-bit samples of a content WAV, full scale 1 (read here on their own, not by the game's loader).</summary>
    private static float[] Samples(string file)
    {
        byte[] d = File.ReadAllBytes(file);
        // Walks the RIFF chunks that follow the 12-byte file header. Each has a 4-byte id, a
        // 4-byte size and then its data, so chunks of other kinds before "data" are stepped over.
        for (int at = 12; at + 8 <= d.Length;)
        {
            int size = BitConverter.ToInt32(d, at + 4);
            // The bit depth sits 14 bytes into the "fmt " data, hence 8 + 14 = 22 from the chunk's
            // start. Any other depth would make the 16-bit reads below meaningless.
            if (System.Text.Encoding.ASCII.GetString(d, at, 4) == "fmt ") Assert.Equal(16, BitConverter.ToInt16(d, at + 22));
            if (System.Text.Encoding.ASCII.GetString(d, at, 4) == "data")
                return Enumerable.Range(0, size / 2).Select(i => BitConverter.ToInt16(d, at + 8 + 2 * i) / 32768f).ToArray();
            // Chunk data is padded to an even length, and the pad byte is not counted in the size:
            // a size of 5 moves on by 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException(file);
    }

    private readonly StartupHarness _game = new();
    /// <summary>
    /// Read when the test object is built, before a test installs its own device, so Dispose can
    /// restore it for later tests.
    /// </summary>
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
        // Must come after Load and before RunUntil: the music starts during those frames, and a
        // device installed later would miss it.
        AudioOutput.Backend = _audio;
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"));
    }

    /// <summary>
    /// A parameter the mixer does not know becomes NaN, which fails the level comparisons instead
    /// of passing as 0 dB.
    /// </summary>
    private static float Db(string parameter) => AudioMixer.Main.GetFloat(parameter, out float db) ? db : float.NaN;

    [Fact]
    public void TheSwitchesSetTheMixerLevels()
    {
        Boot();
        var sound = SoundManager.Instance!;

        sound.MuteSound();
        sound.MuteMusic();
        // Gain is linear, so 0 is silence, while Db reads decibels, where 0 leaves the level
        // unchanged. Unmuting therefore has to bring back 8.6 dB for effects (about 2.7 times) and
        // 0 dB for music.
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

        // Levels are read from AudioMixer.Main, not from the manager's cleared Mixer, so they
        // remain readable and must still be the ones set at startup.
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

        // Music is filtered out because it started during Boot. The exact list proves both order
        // and count: two payments with no frame between them leave one "coin".
        Assert.Equal(["click", "coin", "harvest", "unlock"], _audio.Played.Where(n => n != "music"));
    }

    /// <summary>
    /// Every effect and the music, at the game's own levels and at the mixer's loudest: multiplied by the gain the
    /// device is handed, no sample passes full scale. The effects still play as loud as that allows.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(20f, 20f)]
    [InlineData(-6f, 20f)]
    public void NoClipIsHandedToTheDeviceLouderThanFullScale(float? masterDb, float? groupDb)
    {
        var voices = new VoiceAudio();
        _game.Load();
        AudioOutput.Backend = voices;
        _game.RunUntil(() => _game.DesignEvents.Contains("Session:GameInitialized"));
        var sound = SoundManager.Instance!;
        // The levels change after the music has started, so its recorded gain follows only if the
        // game passes a new gain to the running voice or plays it again. Null keeps the game's own
        // levels.
        if (masterDb is { } m) AudioMixer.Main.SetFloat("MasterVolume", m);
        if (groupDb is { } g) { AudioMixer.Main.SetFloat("SFXVolume", g); AudioMixer.Main.SetFloat("MusicVolume", g); }
        foreach (var effect in Enum.GetValues<SoundEffect>()) { sound.Play(effect); _game.Frame(); }
        _game.Frame();

        var played = voices.Voices.Values.ToList();
        // These two checks keep the loop below from passing on an empty or partial recording.
        Assert.Contains(played, v => v.Clip.Name == "music");
        Assert.Contains(played, v => v.Clip.Name == "unlock");
        foreach (var (clip, gain) in played)
        {
            // The peak sample times the gain is what reaches the output: a clip peaking at 0.5 may
            // be given a gain of 2, but 2.1 gives 1.05 and fails.
            float loudest = Samples(clip.File).Max(MathF.Abs) * gain;
            Assert.True(loudest <= 1f, $"{clip.Name} reaches {loudest:0.000} of full scale at gain {gain:0.000}");
            // The lower bound holds for effects at the game's own levels only. Music is exempt,
            // and a lowered master makes quieter output correct.
            if (clip.Name != "music" && masterDb == null) Assert.True(loudest > 0.99f, $"{clip.Name} peaks at {loudest:0.000} only");
        }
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
        // The z part keeps the direction at unit length: y = -0.6 gives z = 0.8, and y = -0.7
        // gives about 0.714. The rows bracket the hiding limit, which lies between roughly 37 and
        // 44 degrees below the horizon.
        camera.Transform.Forward = new Vector3(0f, forwardY, MathF.Sqrt(1f - forwardY * forwardY));
        var cameraAt = camera.Transform.Position;

        dome.SceneObject.Scene!.RunFrame(0f);

        Assert.Equal(shown, dome.IsShown);
        Assert.All(clouds, r => Assert.Equal(shown, r.Enabled));
        // The dome follows the camera in x and z only; its height stays at 0 however high the
        // camera is, even in the frame that hides it.
        Assert.Equal(new Vector3(cameraAt.x, 0f, cameraAt.z), dome.Transform.Position);
    }

    [Fact]
    public void TheSunTurnsOneDegreeEveryTwelveFrames()
    {
        Boot();
        var sun = _game.Scene!.Roots.SelectMany(o => o.GetComponentsInChildren<JapaneseSun>()).Single();
        float start = sun.CurrentRotation;

        for (int i = 0; i < 12; i++) _game.Frame();

        // Only the total over 12 frames is fixed here, not how the degree is divided among them.
        Assert.Equal(start + 1f, sun.CurrentRotation, 3);
        // The counter may leave the range in which a transform reports its angles, so the expected
        // angle goes through a quaternion too before the two are compared.
        Assert.Equal(Quaternion.Euler(0f, 0f, sun.CurrentRotation).eulerAngles.z, sun.Transform.EulerAngles.z, 2);
    }
}
