/*
 * Compares grid cells by value, through x and y alone, so separate instances can match as keys.
 */
namespace SunnyParcels.Game;

/// <summary>A parcel's grid position; equal when both coordinates are.</summary>
public class ParcelPosition : IEquatable<ParcelPosition>
{
    public int x;
    public int y;

    public ParcelPosition()
    {
    }

    public ParcelPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// A derived ParcelWallet at (2, 3) equals a plain position there, whatever its Wallet.
    /// </summary>
    public bool Equals(ParcelPosition? other) => other is not null && x == other.x && y == other.y;
    public override bool Equals(object? obj) => obj is ParcelPosition other && Equals(other);
    /// <summary>
    /// Changing x or y while this is a dictionary key breaks its lookup.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(x, y);
    public override string ToString() => $"({x}, {y})";
}
