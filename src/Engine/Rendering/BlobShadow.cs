namespace SunnyParcels.Engine.Rendering;

/// <summary>A soft round shadow on the ground under an object.</summary>
public readonly record struct BlobShadow(Vector3 Center, float RadiusX, float RadiusZ, float Alpha);
