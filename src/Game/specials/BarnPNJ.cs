using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The barn man: empties every barn of the farm into the inventory.</summary>
public class BarnPNJ : SpecialPNJ
{
    public override bool IsRVActionReady => GameController.Instance?.AreBarnsCollectible() == true;

    /// <summary>
    /// The mean fullness of the section barns that have hired workers; not a number (shown as 0 %) when there is none.
    /// </summary>
    [ScriptReachable]
    public static float AverageFullness()
    {
        var world = WorldController.Instance;
        float sum = 0f;
        int count = 0;
        if (world != null)
        {
            foreach (var section in world.Sections)
            {
                var barn = section != null && section.IsAlive ? section.SectionBarn : null;
                if (barn == null) continue;
                float ratio = barn.GetActualFullnessRatio();
                if (!(ratio >= 0f)) continue;
                sum += ratio;
                count++;
            }
        }
        return sum / count;
    }

    public override void ActivateBubble() => MerchandBubble.Instance?.ActivateBarnManBubble(AverageFullness(), Transform);

    /// <summary>Empties the barns; the bubble stays deaf until the last barn is emptied.</summary>
    public override void OnRVWatched()
    {
        Log.Info("Barn PNJ watched");
        float d = GameController.Instance?.CollectAllBarns(Transform) ?? 0f;
        IsShowingBubble = false;
        BlockInteraction(d);
        base.OnRVWatched();
    }
}
