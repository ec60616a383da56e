namespace SunnyParcels.Game;

/// <summary>The pickup of the tomato model.</summary>
public class TomatoDrop : Drop
{
}
