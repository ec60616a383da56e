namespace SunnyParcels.Game;

/// <summary>The pickup of the eggplant model.</summary>
public class EggplantDrop : Drop
{
}
