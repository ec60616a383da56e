namespace SunnyParcels.Game;

/// <summary>The pickup of the peach model.</summary>
public class PeachDrop : Drop
{
}
