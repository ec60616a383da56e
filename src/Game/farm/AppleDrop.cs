namespace SunnyParcels.Game;

/// <summary>The pickup of the apple model.</summary>
public class AppleDrop : Drop
{
}
