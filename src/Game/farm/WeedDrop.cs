namespace SunnyParcels.Game;

/// <summary>The pickup of the weed model.</summary>
public class WeedDrop : Drop
{
}
