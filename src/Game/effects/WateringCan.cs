using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The watering particles of a can; the droplet stays upright while the farmer waters. Animation events start and
/// stop it; a can that is put away (its object hidden) stops and does not start again until it is in hand.
/// </summary>
public class WateringCan : Behaviour
{
    public bool IsPlayerWaterring;
    [Content] public Transform? Droplet;
    [Content] public ParticleSystem? Sys;

    public void Active()
    {
        // The farmer has one can of each kind and the events reach both: only the one in hand pours.
        if (!IsActiveAndEnabled) return;
        IsPlayerWaterring = true;
        Sys?.Play();
    }

    public void Desactive()
    {
        IsPlayerWaterring = false;
        Sys?.Stop();
    }

    protected override void OnDisable() => Desactive();

    // After the frame's moves and turn tweens, so the droplet shows upright whatever the farmer did this frame.
    protected override void LateUpdate()
    {
        if (IsPlayerWaterring && Droplet != null) Droplet.Rotation = Quaternion.identity;
    }
}
