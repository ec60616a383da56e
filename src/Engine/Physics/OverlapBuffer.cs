namespace SunnyParcels.Engine.Physics;

/// <summary>
/// A kept buffer for an overlap query made every frame: each query fills it without a new array; when the colliders
/// fill it, it grows and the query is made again, so no collider is ever cut off. The hits stay valid until the next
/// query into the same buffer, so a query whose contacts may run another keeps a buffer of its own.
/// </summary>
public sealed class OverlapBuffer
{
    private enum QueryShape { Sphere, Box, Capsule }

    private Collider[] _items;

    public OverlapBuffer(int capacity = 16) => _items = new Collider[Math.Max(1, capacity)];

    /// <summary>How many colliders the last query found.</summary>
    public int Count { get; private set; }

    /// <summary>The colliders of the last query, in the order the query gives them.</summary>
    public ReadOnlySpan<Collider> Hits => _items.AsSpan(0, Count);

    public ReadOnlySpan<Collider> Sphere(Vector3 centre, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Query(QueryShape.Sphere, centre, default, radius, Quaternion.identity, layerMask, triggers);

    public ReadOnlySpan<Collider> Box(Vector3 centre, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Query(QueryShape.Box, centre, halfExtents, 0f, orientation, layerMask, triggers);

    /// <summary>A capsule between the centres of its two end spheres.</summary>
    public ReadOnlySpan<Collider> Capsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Query(QueryShape.Capsule, point0, point1, radius, Quaternion.identity, layerMask, triggers);

    /// <summary>Forgets the last query's colliders (so a destroyed one is not kept alive by the buffer).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    private ReadOnlySpan<Collider> Query(QueryShape shape, Vector3 a, Vector3 b, float radius, Quaternion rotation, int mask, QueryTriggerInteraction triggers)
    {
        while (true)
        {
            int count = shape switch
            {
                QueryShape.Sphere => Physics.OverlapSphereNonAlloc(a, radius, _items, mask, triggers),
                QueryShape.Box => Physics.OverlapBoxNonAlloc(a, b, _items, rotation, mask, triggers),
                _ => Physics.OverlapCapsuleNonAlloc(a, b, radius, _items, mask, triggers),
            };
            if (count < _items.Length)
            {
                if (count < Count) Array.Clear(_items, count, Count - count);
                Count = count;
                return Hits;
            }
            _items = new Collider[_items.Length * 2];
            Count = 0;
        }
    }
}
