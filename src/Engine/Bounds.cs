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
    public readonly Bounds Transformed(Transform t)
    {
        var result = new Bounds(t.TransformPoint(Center), Vector3.zero);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? Min.x : Max.x, (i & 2) == 0 ? Min.y : Max.y, (i & 4) == 0 ? Min.z : Max.z);
            result.Encapsulate(t.TransformPoint(corner));
        }
        return result;
    }

    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
