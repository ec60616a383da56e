namespace SunnyParcels.Game;

/// <summary>Coins already paid toward a locked parcel.</summary>
public class ParcelWallet : ParcelPosition
{
    public HugeNumber Wallet = 0;

    public ParcelWallet()
    {
    }

    public ParcelWallet(ParcelPosition position)
        : base(position.x, position.y)
    {
    }
}
