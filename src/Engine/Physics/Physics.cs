/*
 * Static entry points for ray casts, sphere casts and overlap queries, each passed on to the
 * PhysicsWorld of the active scene. A query builds its shape or ray here, and the world's Cast or
 * Overlap brings its bounds up to date, filters and tests. Without an active scene the world
 * queries give false, zero or an empty array. The array forms collect into a list kept per thread
 * and return a copy of it. Gravity and the trigger default are global settings, read by the world
 * when it steps or filters.
 */
namespace SunnyParcels.Engine.Physics;

/// <summary>
/// Queries of the active scene's physics world. Only enabled colliders on active objects count; a layer mask picks
/// layers by the object's <see cref="SceneObject.Layer"/>. Casts report hits by distance, then creation order; overlaps
/// list colliders in creation order. A ray or cast that starts inside a collider does not hit that collider.
/// The allocating forms return new arrays; the NonAlloc forms fill the caller's buffer and return the count.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = Layers.Everything;

    private static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);
    /// <summary>
    /// These lists are reused by the array forms to save allocations. Each thread has its own,
    /// created on first use because a ThreadStatic initialiser would run on one thread only.
    /// </summary>
    [ThreadStatic] private static List<Collider>? _colliderList;
    [ThreadStatic] private static List<RaycastHit>? _hitList;

    /// <summary>
    /// PhysicsWorld.Step reads this once per step, so a change made during a step takes hold at the
    /// next one.
    /// </summary>
    [ScriptReachable]
    public static Vector3 Gravity { get; set; } = StandardGravity;
    /// <summary>Whether queries meet triggers when they do not say.</summary>
    [ScriptReachable]
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Back to defaults (engine reset).</summary>
    [ScriptHidden]
    public static void Reset()
    {
        Gravity = StandardGravity;
        QueriesHitTriggers = true;
    }

    /// <summary>
    /// Looked up on each call, so a query follows a change of the active scene. The first access
    /// for a scene builds its world.
    /// </summary>
    private static PhysicsWorld? World => PhysicsWorld.Active;

    /// <summary>
    /// Cast and Overlap do this themselves before they search. Calling it here only does the work
    /// earlier.
    /// </summary>
    [ScriptReachable]
    public static void SyncTransforms() => World?.SyncTransforms();

    // ---- rays ----

    [ScriptReachable]
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        // Set first because the && below skips Cast when there is no world, and the out value must
        // still be assigned.
        hit = default;
        var world = World;
        // A radius of 0 selects the exact ray tests. With closestOnly the world keeps one hit and
        // returns 0 or 1, so neither a list nor a buffer is needed.
        return world != null && world.Cast(ray, 0f, maxDistance, layerMask, triggers, null, null, closestOnly: true, out hit) > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>A ray against an infinite plane: <paramref name="enter"/> is the signed distance even on a miss.</summary>
    public static bool Raycast(Plane plane, Ray ray, out float enter) => plane.Raycast(ray, out enter);

    /// <summary>
    /// Gathers the hits in the thread's shared list, sorted by distance as they are inserted, and
    /// returns a copy that later queries leave alone.
    /// </summary>
    [ScriptReachable]
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        if (world == null) return [];
        var list = _hitList ??= new List<RaycastHit>();
        list.Clear();
        world.Cast(ray, 0f, maxDistance, layerMask, triggers, list, null, closestOnly: false, out _);
        return list.ToArray();
    }

    /// <summary>
    /// Fills results from index 0 in order of distance. Slots at or after the returned count keep
    /// what they held before, so read no further than the count.
    /// </summary>
    [ScriptReachable]
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Cast(ray, 0f, maxDistance, layerMask, triggers, null, results, closestOnly: false, out _) ?? 0;

    // ---- sphere casts ----

    [ScriptReachable]
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var world = World;
        // The small minimum keeps the radius above 0, since the world treats 0 as a plain ray. A
        // sphere cast of radius 0 therefore still takes the sweep path, as do the other sphere
        // casts.
        return world != null && world.Cast(ray, MathF.Max(radius, 1e-6f), maxDistance, layerMask, triggers, null, null, closestOnly: true, out hit) > 0;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(new Ray(origin, direction), radius, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Works as RaycastAll does, but each hit's distance is how far the sphere's centre travels
    /// before contact, not the distance to the contact point.
    /// </summary>
    [ScriptReachable]
    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var world = World;
        if (world == null) return [];
        var list = _hitList ??= new List<RaycastHit>();
        list.Clear();
        world.Cast(ray, MathF.Max(radius, 1e-6f), maxDistance, layerMask, triggers, list, null, closestOnly: false, out _);
        return list.ToArray();
    }

    [ScriptReachable]
    public static int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Cast(ray, MathF.Max(radius, 1e-6f), maxDistance, layerMask, triggers, null, results, closestOnly: false, out _) ?? 0;

    // ---- overlaps ----

    [ScriptReachable]
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapToArray(Shape.Sphere(center, MathF.Max(0f, radius)), layerMask, triggers);

    /// <summary>
    /// A negative radius counts as 0, which tests a single point. The search stops once results is
    /// full, so a count equal to its length may mean that more colliders overlap; OverlapBuffer
    /// grows and asks again in that case.
    /// </summary>
    [ScriptReachable]
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Overlap(Shape.Sphere(center, MathF.Max(0f, radius)), layerMask, triggers, null, results) ?? 0;

    /// <summary>An oriented box by centre, half size and rotation.</summary>
    [ScriptReachable]
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapToArray(BoxShape(center, halfExtents, orientation), layerMask, triggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.identity);

    [ScriptReachable]
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Overlap(BoxShape(center, halfExtents, orientation), layerMask, triggers, null, results) ?? 0;

    /// <summary>A capsule between the centres of its two end spheres.</summary>
    [ScriptReachable]
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapToArray(Shape.Capsule(point0, point1, MathF.Max(0f, radius)), layerMask, triggers);

    [ScriptReachable]
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World?.Overlap(Shape.Capsule(point0, point1, MathF.Max(0f, radius)), layerMask, triggers, null, results) ?? 0;

    /// <summary>
    /// A buffer of one slot makes Overlap stop at the first collider that passes, so this costs
    /// less than a full overlap query when many colliders touch.
    /// </summary>
    [ScriptReachable]
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var one = _single ??= new Collider[1];
        return OverlapSphereNonAlloc(center, radius, one, layerMask, triggers) > 0;
    }

    [ThreadStatic] private static Collider[]? _single;

    /// <summary>
    /// Makes the half sizes positive, so a box given as (-1, 2, 1) is the same as (1, 2, 1), and
    /// normalises the rotation before the shape tests use it.
    /// </summary>
    private static Shape BoxShape(Vector3 center, Vector3 half, Quaternion rotation) =>
        Shape.Box(center, new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z)), rotation.normalized);

    /// <summary>
    /// Runs the overlap into the thread's shared list and copies it out. The list is cleared before
    /// use, so nothing from an earlier query is returned.
    /// </summary>
    private static Collider[] OverlapToArray(in Shape shape, int layerMask, QueryTriggerInteraction triggers)
    {
        var world = World;
        if (world == null) return [];
        var list = _colliderList ??= new List<Collider>();
        list.Clear();
        world.Overlap(shape, layerMask, triggers, list, null);
        return list.ToArray();
    }
}
