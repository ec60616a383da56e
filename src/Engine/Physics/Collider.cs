using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Engine.Physics;

/// <summary>
/// The base of every collider. Shapes, queries and triggers live in the physics world (<see cref="PhysicsWorld"/>); only
/// enabled colliders on objects active in the hierarchy take part.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    protected Collider() { PhysicsWorld.Install(); }

    public bool Enabled { get => _enabled; set { _enabled = value; ShapeChanged(); } }
    [Content]
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; ShapeChanged(); } }

    /// <summary>Creation order in the physics world: the tie-breaker of every query's order.</summary>
    internal long Sequence;
    internal int ProxyId = -1;
    internal int ShapeVersion;

    /// <summary>Takes part in contacts and queries now: enabled, alive, on an active object.</summary>
    public bool IsLive => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? AttachedRigidbody => IsAlive ? SceneObject.GetComponentInParent<Rigidbody>(includeInactive: true) : null;

    /// <summary>World-space bounds of the shape.</summary>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside a solid shape).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 best = point;
        float bestSqr = float.PositiveInfinity;
        int n = ShapeCount;
        for (int i = 0; i < n; i++)
        {
            var shape = GetShape(i);
            Vector3 c = shape.ClosestPoint(point);
            float sqr = (c - point).sqrMagnitude;
            if (sqr < bestSqr) { bestSqr = sqr; best = c; }
        }
        return best;
    }

    /// <summary>Call after changing a shape property, so the world picks it up.</summary>
    protected void ShapeChanged()
    {
        ShapeVersion++;
        PhysicsWorld.ShapeStamp++;
    }

    internal abstract Bounds ComputeBounds();
    /// <summary>Convex pieces in world space (one for primitives, one per triangle for meshes).</summary>
    internal virtual int ShapeCount => 1;
    internal abstract Shape GetShape(int index);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Sequence = 0;
        ProxyId = -1;
    }
}
