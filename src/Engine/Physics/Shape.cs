namespace SunnyParcels.Engine.Physics;

/// <summary>
/// A convex piece in world space: a core (point, segment, oriented box or triangle) grown by a radius.
/// Distances between pieces are found between cores, less both radii.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 A, B, C;        // sphere: A; capsule: A-B; triangle: A, B, C; box: A is the centre
    public Quaternion Rotation;    // box
    public Vector3 Half;           // box half size
    public float Radius;

    public static Shape Sphere(Vector3 center, float radius) => new() { Kind = ShapeKind.Sphere, A = center, Radius = radius, Rotation = Quaternion.identity };
    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Rotation = Quaternion.identity };
    public static Shape Box(Vector3 center, Vector3 half, Quaternion rotation) => new() { Kind = ShapeKind.Box, A = center, Half = half, Rotation = rotation };
    public static Shape Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { Kind = ShapeKind.Triangle, A = a, B = b, C = c, Rotation = Quaternion.identity };

    public readonly Vector3 Center => Kind switch
    {
        ShapeKind.Capsule => (A + B) * 0.5f,
        ShapeKind.Triangle => (A + B + C) / 3f,
        _ => A,
    };

    public readonly Bounds Bounds
    {
        get
        {
            var b = new Bounds();
            switch (Kind)
            {
                case ShapeKind.Sphere: b.SetMinMax(A - Vector3.one * Radius, A + Vector3.one * Radius); break;
                case ShapeKind.Capsule: b.SetMinMax(Vector3.Min(A, B) - Vector3.one * Radius, Vector3.Max(A, B) + Vector3.one * Radius); break;
                case ShapeKind.Triangle: b.SetMinMax(Vector3.Min(A, Vector3.Min(B, C)), Vector3.Max(A, Vector3.Max(B, C))); break;
                default:
                    {
                        Vector3 ax = Rotation * new Vector3(Half.x, 0, 0), ay = Rotation * new Vector3(0, Half.y, 0), az = Rotation * new Vector3(0, 0, Half.z);
                        var e = new Vector3(MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x), MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y), MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
                        b.SetMinMax(A - e, A + e);
                        break;
                    }
            }
            return b;
        }
    }

    /// <summary>The point of the core nearest to <paramref name="p"/>.</summary>
    public readonly Vector3 CoreClosest(Vector3 p) => Kind switch
    {
        ShapeKind.Sphere => A,
        ShapeKind.Capsule => Geometry.ClosestOnSegment(p, A, B),
        ShapeKind.Triangle => Geometry.ClosestOnTriangle(p, A, B, C),
        _ => Geometry.ClosestOnBox(p, A, Half, Rotation),
    };

    /// <summary>The point of the whole shape (radius included) nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        Vector3 c = CoreClosest(p);
        if (Radius <= 0f) return c;
        Vector3 d = p - c;
        float m = d.magnitude;
        return m <= Radius ? p : c + d * (Radius / m);
    }

    /// <summary>Distance between the two shapes' surfaces; 0 or less when they touch or overlap.</summary>
    public static float Distance(in Shape a, in Shape b, out Vector3 onA, out Vector3 onB)
    {
        CoreDistance(a, b, out onA, out onB);
        return (onA - onB).magnitude - a.Radius - b.Radius;
    }

    /// <summary>Nearest points between the two cores: exact for point and segment pairs, alternating projection otherwise.</summary>
    public static void CoreDistance(in Shape a, in Shape b, out Vector3 onA, out Vector3 onB)
    {
        if (a.Kind == ShapeKind.Sphere) { onA = a.A; onB = b.CoreClosest(a.A); return; }
        if (b.Kind == ShapeKind.Sphere) { onB = b.A; onA = a.CoreClosest(b.A); return; }
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            Geometry.ClosestSegmentSegment(a.A, a.B, b.A, b.B, out onA, out onB);
            return;
        }
        // Both convex: alternate nearest points until they stop moving.
        onA = a.CoreClosest(b.Center);
        onB = b.CoreClosest(onA);
        for (int i = 0; i < 32; i++)
        {
            Vector3 nextA = a.CoreClosest(onB);
            Vector3 nextB = b.CoreClosest(nextA);
            bool settled = (nextA - onA).sqrMagnitude < 1e-12f && (nextB - onB).sqrMagnitude < 1e-12f;
            onA = nextA;
            onB = nextB;
            if (settled || (onA - onB).sqrMagnitude < 1e-12f) break;
        }
    }
}
