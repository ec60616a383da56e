namespace SunnyParcels.Game;

/// <summary>The fisherman: a merchant (he buys the fish) whose parcel, once unlocked, opens fishing on the farm.</summary>
public class FishemanPNJ : Merchand
{
    public override void OnParcelUnlock()
    {
        base.OnParcelUnlock();
        if (GameController.GameSave is { } record) record.FishermanUnlock = true;
    }

    /// <summary>His own picture on the mini-map, before the merchant's coin.</summary>
    public override MiniMapCell.Kind MapKind => MiniMapCell.Kind.Fisherman;
}
