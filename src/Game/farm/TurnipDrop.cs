namespace SunnyParcels.Game;

/// <summary>The pickup of the turnip model.</summary>
public class TurnipDrop : Drop
{
}
