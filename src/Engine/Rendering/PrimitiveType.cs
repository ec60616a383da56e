namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// The built-in meshes. <see cref="Dome"/> is the top of the unit sphere down to 30 degrees below its equator, open
/// underneath: a cover seen from above, whose every vertex a camera looking down on it can reach.
/// </summary>
public enum PrimitiveType { Cube, Sphere, Cylinder, Cone, Capsule, Plane, Dome }
