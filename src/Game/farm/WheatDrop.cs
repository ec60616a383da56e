namespace SunnyParcels.Game;

/// <summary>The pickup of the wheat model.</summary>
public class WheatDrop : Drop
{
}
