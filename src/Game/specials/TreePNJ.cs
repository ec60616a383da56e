using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The tree man: shakes every fruit tree of the farm at once.</summary>
public class TreePNJ : SpecialPNJ
{
    public override bool IsRVActionReady => GameController.Instance?.AreTreesReady() == true;

    /// <summary>The mean share of fruit slots showing a fruit, over every tree of the unlocked parcels; not a number without trees.</summary>
    [ScriptReachable]
    public static float AverageFill()
    {
        var world = WorldController.Instance;
        float sum = 0f;
        int count = 0;
        if (world != null)
        {
            foreach (var section in world.Sections)
            {
                if (section == null || !section.IsAlive) continue;
                foreach (var parcel in section.UnlockedParcels)
                {
                    var tree = parcel != null && parcel.IsAlive ? parcel.Tree : null;
                    if (tree == null || !tree.IsAlive) continue;
                    sum += tree.Fillratio;
                    count++;
                }
            }
        }
        return sum / count;
    }

    public override void ActivateBubble() => MerchandBubble.Instance?.ActivateTreeManBubble(GetCaption(), AverageFill(), Transform);

    /// <summary>Dances first, then shakes the trees; the bubble hides and stays deaf while the fruit flies.</summary>
    public override void OnRVWatched()
    {
        Log.Info("Tree PNJ watched");
        base.OnRVWatched();
        float d = GameController.Instance?.CollectAllTrees(Transform) ?? 0f;
        if (IsShowingBubble) DeactivateBubble();
        BlockInteraction(d);
    }
}
