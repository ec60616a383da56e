using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The watering particles of a can; the droplet stays upright while the farmer waters.</summary>
public class WateringCan : Behaviour
{
    public bool IsPlayerWaterring;
    [Content] public Transform? Droplet;
    [Content] public ParticleSystem? Sys;

    public void Active()
    {
        IsPlayerWaterring = true;
        Sys?.Play();
    }

    public void Desactive()
    {
        IsPlayerWaterring = false;
        Sys?.Stop();
    }

    protected override void Update()
    {
        if (IsPlayerWaterring && Droplet != null) Droplet.Rotation = Quaternion.identity;
    }
}
