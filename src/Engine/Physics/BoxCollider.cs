/*
 * Supplies a box to the physics code as a single world-space shape, rebuilt from the current
 * transform at each request. The bounds come from that same shape, so the two agree. Setting the
 * centre or size calls ShapeChanged, which raises the version counters.
 */
namespace SunnyParcels.Engine.Physics;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.one;

    [Content]
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    [Content]
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override Bounds ComputeBounds() => GetShape(0).Bounds;

    internal override Shape GetShape(int index)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        // Absolute values keep the half extents from going negative under mirrored scales: size 3
        // at scale -2 gives 3.
        var half = new Vector3(MathF.Abs(s.x * _size.x), MathF.Abs(s.y * _size.y), MathF.Abs(s.z * _size.z)) * 0.5f;
        return Shape.Box(t.TransformPoint(_center), half, t.Rotation);
    }
}
