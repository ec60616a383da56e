namespace SunnyParcels.Game;

/// <summary>
/// A reward handed out that has not landed in the holdings yet: units of one crop, or coins. From its promise on it
/// counts in the save document as if it had landed (<see cref="GameController.Promise(CropData, int)"/>,
/// <see cref="GameController.PromiseCoins"/>); its pickups land it piece by piece, which leaves the saved sum as it is.
/// </summary>
public sealed class Credit
{
    internal Credit(CropData? crop, int units, HugeNumber coins, double overdueAt)
    {
        Crop = crop;
        Units = units;
        Coins = coins;
        OverdueAt = overdueAt;
    }

    /// <summary>The crop of a credit of units; null for coins.</summary>
    public CropData? Crop { get; }

    /// <summary>The units still in the air.</summary>
    public int Units { get; internal set; }

    /// <summary>The coins still in the air.</summary>
    public HugeNumber Coins { get; internal set; }

    /// <summary>The real time (seconds since start) after which what is left lands on its own.</summary>
    internal double OverdueAt { get; }

    public bool IsLanded => Units <= 0 && !(Coins > new HugeNumber(0));
}
