namespace SunnyParcels.Game;

/// <summary>A world axis by its index.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}
