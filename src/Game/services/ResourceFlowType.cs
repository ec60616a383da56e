namespace SunnyParcels.Game;

/// <summary>Passed through to the analytics services unchanged.</summary>
public enum ResourceFlowType
{
    Undefined = 0,
    Source = 1,
    Sink = 2,
}
