/*
 * Six basic shapes, with values from Cube 0 to Plane 5.
 */
namespace SunnyParcels.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Cone, Capsule, Plane }
