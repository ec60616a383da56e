namespace SunnyParcels.Game;

/// <summary>The pickup of the sugar cane model.</summary>
public class SugarCaneDrop : Drop
{
}
