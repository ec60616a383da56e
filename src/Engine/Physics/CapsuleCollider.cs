namespace SunnyParcels.Engine.Physics;

/// <summary>
/// A capsule along a local axis (<see cref="Direction"/> 0 x, 1 y, 2 z): <see cref="Height"/> is end to end, caps
/// included; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    [Content]
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }
    [Content]
    public float Radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    [Content]
    public float Height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override Bounds ComputeBounds() => GetShape(0).Bounds;

    internal override Shape GetShape(int index)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        float axisScale = MathF.Abs(s[_direction]);
        float radiusScale = MathF.Max(MathF.Abs(s[(_direction + 1) % 3]), MathF.Abs(s[(_direction + 2) % 3]));
        float r = _radius * radiusScale;
        float halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - r);
        var axis = Vector3.zero;
        axis[_direction] = 1f;
        Vector3 worldAxis = t.Rotation * axis;
        Vector3 c = t.TransformPoint(_center);
        return Shape.Capsule(c - worldAxis * halfSegment, c + worldAxis * halfSegment, r);
    }
}
