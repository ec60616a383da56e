namespace SunnyParcels.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Cone, Capsule, Plane }
