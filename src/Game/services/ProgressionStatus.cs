namespace SunnyParcels.Game;

/// <summary>Passed through to the analytics services unchanged.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
