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
    /// <summary>The trigger round in which the collider's bounds were last brought up to date after a move.</summary>
    public int MovedRound;
    /// <summary>For a trigger: the colliders it touched when last tested, in the order they were found.</summary>
    public List<int>? Touching;
    public bool TouchingKnown;
}
