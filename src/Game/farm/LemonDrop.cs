namespace SunnyParcels.Game;

/// <summary>The pickup of the lemon model.</summary>
public class LemonDrop : Drop
{
}
