using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Sound effects and music: their switches and the defaults of a new save.</summary>
public class SoundManager : Behaviour
{
    private static SoundManager? _instance;

    public bool SoundActiveByDefault = true;
    public bool MusicActiveByDefault = true;

    public static SoundManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool SoundMuted { get; private set; }
    public bool MusicMuted { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void MuteSound() => SoundMuted = true;

    public void UnmuteSound() => SoundMuted = false;

    public void MuteMusic() => MusicMuted = true;

    public void UnmuteMusic() => MusicMuted = false;
}
