/*
 * Waking registers the event name TriggerFX for this type, and AnimatorCallingMethods can reach
 * the same method through its own table.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;

namespace SunnyParcels.Game;

/// <summary>Lets an animation play a character's seed-throwing particles.</summary>
public class FXTrigger : Behaviour
{
    [Content] public HumanController? Controller;

    protected override void Awake() => AnimationEvents.Register<FXTrigger>("TriggerFX", trigger => trigger.TriggerFX());

    public void TriggerFX()
    {
        var fx = Controller?.FX_Seed;
        if (fx == null) return;
        // Null entries are skipped, and at most one system plays.
        var first = fx.Systems.FirstOrDefault(s => s != null);
        first?.Play();
    }
}
