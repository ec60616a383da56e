namespace SunnyParcels.Engine.Tweening;

/// <summary>How a rotation tween travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations (spherical interpolation).</summary>
    Shortest,
    /// <summary>The Euler angles are interpolated as given, so 0 to 720 on y spins twice.</summary>
    Euler,
}
