namespace SunnyParcels.Engine;

/// <summary>An axis-aligned box by centre and half size.</summary>
public struct Bounds
{
    public Vector3 Center;
    public Vector3 Extents;

    public Bounds(Vector3 center, Vector3 size) { Center = center; Extents = size * 0.5f; }

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    public readonly bool Contains(Vector3 p) =>
        p.x >= Min.x && p.x <= Max.x && p.y >= Min.y && p.y <= Max.y && p.z >= Min.z && p.z <= Max.z;

    public readonly bool Intersects(Bounds other) =>
        Min.x <= other.Max.x && Max.x >= other.Min.x && Min.y <= other.Max.y && Max.y >= other.Min.y && Min.z <= other.Max.z && Max.z >= other.Min.z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Max(Min, Vector3.Min(Max, p));

    /// <summary>The world bounds of this local box after a transform's world matrix.</summary>
    public readonly Bounds Transformed(Transform t) => Transformed(t.LocalToWorldMatrix);

    /// <summary>The box around this box's eight corners after <paramref name="m"/> (column vectors, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public readonly Bounds Transformed(in System.Numerics.Matrix4x4 m)
    {
        // Centre moved, half sizes spread by the absolute rotation-and-scale part: the same box as the corners'.
        var c = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(Center.x, Center.y, Center.z), m);
        float ex = MathF.Abs(m.M11) * Extents.x + MathF.Abs(m.M21) * Extents.y + MathF.Abs(m.M31) * Extents.z;
        float ey = MathF.Abs(m.M12) * Extents.x + MathF.Abs(m.M22) * Extents.y + MathF.Abs(m.M32) * Extents.z;
        float ez = MathF.Abs(m.M13) * Extents.x + MathF.Abs(m.M23) * Extents.y + MathF.Abs(m.M33) * Extents.z;
        return new Bounds(new Vector3(c.X, c.Y, c.Z), new Vector3(ex * 2f, ey * 2f, ez * 2f));
    }

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
