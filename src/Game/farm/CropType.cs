namespace SunnyParcels.Game;

/// <summary>Which producers count toward a crop's level.</summary>
public enum CropType
{
    Field = 0,
    Animal = 1,
    Tree = 2,
    Fish = 3,
}
