using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Lets an animation play a character's seed-throwing particles.</summary>
public class FXTrigger : Behaviour
{
    [Content] public HumanController? Controller;

    public void TriggerFX()
    {
        var fx = Controller?.FX_Seed;
        if (fx == null) return;
        var first = fx.Systems.FirstOrDefault(s => s != null);
        first?.Play();
    }
}
