/*
 * Holds a local centre and radius, and builds the world-space sphere from the object's transform
 * on demand, so the bounds come from that same shape.
 */
namespace SunnyParcels.Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    [Content]
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    [Content]
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }

    internal override Bounds ComputeBounds() => GetShape(0).Bounds;

    internal override Shape GetShape(int index)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        // Absolute values keep the radius non-negative under mirrored scales: (-2, 1, 1) gives 2.
        float scale = MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        return Shape.Sphere(t.TransformPoint(_center), _radius * scale);
    }
}
