namespace SunnyParcels.Engine.Physics;

/// <summary>The world's record of one collider: its cached bounds and the grid cells it sits in.</summary>
internal struct ProxyData
{
    public Collider? Collider;
    public Bounds Bounds;
    public int TransformVersion;
    public int ShapeVersion;
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
    public bool InGrid;
    public bool Oversize;
    public int Stamp;
}
