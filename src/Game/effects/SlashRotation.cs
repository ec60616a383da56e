using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Plays a slash effect, flipping its heading at every play so successive slashes alternate sides.</summary>
public class SlashRotation : Behaviour
{
    [Content] public ParticleSystem? Sys;

    private float _last = 1f;

    public void ReverseSlashRotation()
    {
        Transform.LocalEulerAngles = _last < 0f ? Vector3.zero : new Vector3(0f, 180f, 0f);
        _last = -_last;
        Sys?.Play();
    }
}
