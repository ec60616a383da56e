namespace SunnyParcels.Game;

/// <summary>The fisherman: a merchant (he buys the fish) whose parcel, once unlocked, opens fishing on the farm.</summary>
public class FishemanPNJ : Merchand
{
}
