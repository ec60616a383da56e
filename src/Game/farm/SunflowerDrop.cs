namespace SunnyParcels.Game;

/// <summary>The pickup of the sunflower model.</summary>
public class SunflowerDrop : Drop
{
}
