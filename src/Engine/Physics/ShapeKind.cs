namespace SunnyParcels.Engine.Physics;

internal enum ShapeKind
{
    /// <summary>A point core: a sphere with its radius.</summary>
    Sphere,
    /// <summary>A segment core: a capsule with its radius.</summary>
    Capsule,
    /// <summary>An oriented box.</summary>
    Box,
    Triangle,
}
