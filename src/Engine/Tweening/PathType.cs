namespace SunnyParcels.Engine.Tweening;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    Linear,
    /// <summary>A Catmull-Rom curve through every waypoint.</summary>
    CatmullRom,
}
