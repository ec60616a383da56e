namespace SunnyParcels.Game;

/// <summary>The capture tool's two tabs.</summary>
public enum Tab
{
    Main = 0,
    Settings = 1,
}
