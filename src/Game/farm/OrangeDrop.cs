namespace SunnyParcels.Game;

/// <summary>The pickup of the orange model.</summary>
public class OrangeDrop : Drop
{
}
