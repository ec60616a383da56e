using SunnyParcels.Engine;
using SunnyParcels.Engine.Audio;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// Sound effects and music: their switches go through the mixer's "SFXVolume" and "MusicVolume" (in dB), the music
/// loops from the start, and the main actions (harvest, coins, unlocks, button clicks) play their effect.
/// </summary>
public class SoundManager : Behaviour
{
    public const string SfxParameter = "SFXVolume";
    public const string MusicParameter = "MusicVolume";
    /// <summary>The "off" level; the mixer treats anything at or below its floor as silence.</summary>
    public const float OffDb = -140f;
    /// <summary>The shortest gap between two coin sounds, so a burst of sales does not pile up voices.</summary>
    public const float CoinSoundGap = 0.08f;

    private static SoundManager? _instance;

    /// <summary>The mixer whose parameters are set; the game's main mixer unless set otherwise.</summary>
    public AudioMixer? Mixer;
    /// <summary>The source played by <see cref="PlayGPESound"/>; made on this object when the scene gives none.</summary>
    [Content]
    public AudioSource? GPEAudioSource;
    [Content]
    public float SFXMasterVolume = 8.6f;
    [Content]
    public float MusicMasterVolume = 0f;
    [Content]
    public bool SoundActiveByDefault = true;
    [Content]
    public bool MusicActiveByDefault = true;

    [Content] public string MusicClip = "Sounds/music";
    [Content] public string HarvestClip = "Sounds/harvest";
    [Content] public string CoinClip = "Sounds/coin";
    [Content] public string UnlockClip = "Sounds/unlock";
    [Content] public string ClickClip = "Sounds/click";

    private AudioSource? _sfx;
    private AudioSource? _music;
    private readonly Dictionary<SoundEffect, AudioClip?> _clips = new();
    private double _lastCoinAt = double.NegativeInfinity;

    public static SoundManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public AudioSource? MusicSource => _music;

    /// <summary>Whether the mixer holds the effects at silence.</summary>
    public bool SoundMuted => IsSilent(SfxParameter);

    /// <summary>Whether the mixer holds the music at silence.</summary>
    public bool MusicMuted => IsSilent(MusicParameter);

    private bool IsSilent(string parameter) => Mixer != null && Mixer.GetFloat(parameter, out float db) && db <= AudioMixer.MinDb;

    protected override void Awake()
    {
        _instance = this;
        Mixer ??= AudioMixer.Main;
        _sfx = SceneObject.AddComponent<AudioSource>();
        _sfx.Group = "SFX";
        _music = SceneObject.AddComponent<AudioSource>();
        _music.Group = "Music";
        _music.Loop = true;
        _music.Volume = 0.55f;
        if (GPEAudioSource == null)
        {
            GPEAudioSource = SceneObject.AddComponent<AudioSource>();
            GPEAudioSource.Group = "SFX";
            GPEAudioSource.Clip = LoadClip(ClickClip);
        }
        _clips[SoundEffect.Harvest] = LoadClip(HarvestClip);
        _clips[SoundEffect.Coin] = LoadClip(CoinClip);
        _clips[SoundEffect.Unlock] = LoadClip(UnlockClip);
        _clips[SoundEffect.Click] = LoadClip(ClickClip);
        _music.Clip = LoadClip(MusicClip);
        Button.AnyClicked += OnAnyButtonClicked;
    }

    protected override void Start() => _music?.Play();

    protected override void OnDestroy()
    {
        Button.AnyClicked -= OnAnyButtonClicked;
        if (_instance == this) _instance = null;
    }

    private static AudioClip? LoadClip(string path) => string.IsNullOrEmpty(path) ? null : Resources.Load<AudioClip>(path);

    private void OnAnyButtonClicked(Button _) => Play(SoundEffect.Click);

    public void MuteSound() => Mixer?.SetFloat(SfxParameter, OffDb);

    public void UnmuteSound() => Mixer?.SetFloat(SfxParameter, SFXMasterVolume);

    public void MuteMusic() => Mixer?.SetFloat(MusicParameter, OffDb);

    public void UnmuteMusic() => Mixer?.SetFloat(MusicParameter, MusicMasterVolume);

    /// <summary>Plays the scene-event source once (bound to scene events and buttons in the scene data).</summary>
    public void PlayGPESound() => GPEAudioSource?.Play();

    /// <summary>Plays one effect over whatever is playing; coin sounds closer than <see cref="CoinSoundGap"/> are dropped.</summary>
    public void Play(SoundEffect effect)
    {
        if (_sfx == null || !_clips.TryGetValue(effect, out var clip) || clip == null) return;
        if (effect == SoundEffect.Coin)
        {
            double now = GameTime.UnscaledTimeAsDouble;
            if (now - _lastCoinAt < CoinSoundGap) return;
            _lastCoinAt = now;
        }
        _sfx.PlayOneShot(clip);
    }

    /// <summary>Plays an effect through the scene's sound manager, if there is one.</summary>
    public static void PlayEffect(SoundEffect effect) => Instance?.Play(effect);
}
