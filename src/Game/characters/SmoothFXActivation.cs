using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>A particle effect switched on and off; switched off smoothly, what was already emitted lives on.</summary>
public class SmoothFXActivation : Behaviour
{
    [Content(Required = true)]
    public ParticleSystem? Particles;

    public bool IsOn { get; private set; }

    protected override void Awake() => Particles ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);

    public void Active()
    {
        IsOn = true;
        if (Particles == null) return;
        Particles.SceneObject.SetActive(true);
        if (!Particles.IsEmitting) Particles.Play();
    }

    public void Desactive(bool instant)
    {
        IsOn = false;
        if (Particles == null) return;
        if (instant) Particles.Stop(clear: true);
        else Particles.Stop(clear: false);
    }
}
