namespace SunnyParcels.Game;

/// <summary>The pickup of the corn model.</summary>
public class CornDrop : Drop
{
}
