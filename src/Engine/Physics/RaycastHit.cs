namespace SunnyParcels.Engine.Physics;

/// <summary>Where a ray or a cast met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>The surface normal at the point, facing the ray.</summary>
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override readonly string ToString() => $"{Collider} at {Point} ({Distance:F3})";
}
