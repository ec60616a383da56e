/*
 * Runs collision queries and the fixed physics step for one scene. Scene events give each collider
 * a proxy id, and SyncTransforms keeps the proxies' bounds and the grid in line with moved or
 * reshaped colliders. A query gathers candidate ids from the grid, then tests the exact shapes.
 * Step moves the bodies first, then pushes them out of contacts, and last compares this step's
 * trigger pairs with the previous ones to send callbacks. Scratch lists and stamps are shared by
 * these paths, so a loop over the candidates must not start another query.
 */
using System.Runtime.CompilerServices;

namespace SunnyParcels.Engine.Physics;

/// <summary>
/// The colliders, bodies and joints of one scene, kept in a uniform grid. Components join and leave through the scene's
/// ComponentAdded and ComponentRemoved events. Each fixed step: joints, bodies (gravity, velocity, moves), contacts of
/// dynamic bodies with static and kinematic colliders, then trigger enter, stay and exit.
/// Query order: casts by distance, then creation order; overlaps by creation order.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>
    /// Weak keys let a scene be collected together with its world, although the world itself refers
    /// to the scene.
    /// </summary>
    private static readonly ConditionalWeakTable<Scene, PhysicsWorld> _worlds = new();
    private static bool _installed;
    /// <summary>
    /// Shared by the worlds of all scenes: a collider added or removed in one scene also makes the
    /// others rebuild their live lists and test their triggers again.
    /// </summary>
    internal static int ShapeStamp;

    private readonly Scene _scene;
    private readonly SpatialGrid _grid;
    /// <summary>
    /// Indexed by Collider.ProxyId. Growing replaces the array, so a ref into it must not be held
    /// across the adding of a collider.
    /// </summary>
    private ProxyData[] _proxies = new ProxyData[256];
    private int _proxyCount;
    /// <summary>
    /// Ids of removed colliders, handed out again before new ones. A reused id says nothing about
    /// age, which is why the order of results rests on Sequence.
    /// </summary>
    private readonly Stack<int> _freeIds = new();
    private readonly List<int> _order = new(); // proxy ids in creation order
    // The ids of the colliders live (enabled, in an active object) when last looked, in creation order: a superset of
    // those live now until the shapes or the hierarchy change. Sleeping parts of the scene cost the step nothing.
    private readonly List<int> _live = new();
    /// <summary>
    /// Stamps of the last rebuild. The starting value matches no stamp in normal use, so the first
    /// call builds the list.
    /// </summary>
    private int _liveShapes = int.MinValue, _liveHierarchy = int.MinValue;
    // What moved since the triggers were last tested: the old and new bounds of each collider brought up to date, and
    // whether anything came or went (then every trigger is tested again).
    private readonly List<Bounds> _movedBounds = new();
    /// <summary>
    /// Number of the current trigger round, which a proxy records when its bounds change. It starts
    /// at 1 so that a new proxy, with 0, does not look moved.
    /// </summary>
    private int _triggerRound = 1;
    private const int MaxMovedBounds = 4096;
    private int _triggerShapes = int.MinValue, _triggerHierarchy = int.MinValue;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<SpringJoint> _joints = new();
    private readonly List<ConfigurableJoint> _configurableJoints = new();
    /// <summary>
    /// Result of the latest Gather or GatherAlongRay, overwritten by the next one.
    /// </summary>
    private readonly List<int> _candidates = new(256);
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Component> _componentScratch = new();
    /// <summary>
    /// Trigger pairs of this step and of the one before, by PairKey. The two dictionaries swap
    /// roles each step instead of being made anew.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> _pairs = new();
    private Dictionary<long, (Collider A, Collider B)> _previousPairs = new();
    /// <summary>
    /// One counter for colliders, bodies and joints. It only rises, so a smaller Sequence means an
    /// earlier arrival in this world.
    /// </summary>
    private long _nextSequence;
    /// <summary>
    /// Raised for each gathering. A proxy that carries the current value was already considered, so
    /// a collider that spans several cells is taken once.
    /// </summary>
    private int _stamp;
    private int _syncedTransforms = int.MinValue, _syncedShapes = int.MinValue, _syncedHierarchy = int.MinValue, _wokenForShapes;
    /// <summary>
    /// Encloses the live colliders as of the last sync that found something to do. Rays are clipped
    /// to it, which gives even an endless ray a finite walk.
    /// </summary>
    private Bounds _worldBounds;
    private bool _hasWorldBounds;

    /// <summary>
    /// Listens to the scene, then takes in the components that are already there. Those get their
    /// Sequence in the order this loop meets them.
    /// </summary>
    private PhysicsWorld(Scene scene, float cellSize)
    {
        _scene = scene;
        _grid = new SpatialGrid(cellSize);
        scene.ComponentAdded += OnComponentAdded;
        scene.ComponentRemoved += OnComponentRemoved;
        foreach (var so in scene.AllObjects(includeInactive: true))
            foreach (var c in so.AllComponents)
                if (!c.IsDestroyed) OnComponentAdded(c);
    }

    /// <summary>Edge of a broad-phase cell in world units, for worlds made from now on.</summary>
    [ScriptHidden]
    public static float DefaultCellSize { get; set; } = StandardCellSize;

    /// <summary>
    /// The starting value of DefaultCellSize. A world keeps the cell size it was made with.
    /// </summary>
    internal const float StandardCellSize = 2f;

    /// <summary>Hooks the fixed step of the active scene's world into the frame (colliders and bodies do it when made).</summary>
    [ScriptHidden]
    public static void Install()
    {
        // The hook is static and looks up the active scene on each call, so one registration
        // serves the worlds of all scenes.
        if (_installed) return;
        _installed = true;
        FrameHooks.Add(FramePhase.FixedStep, StepActive);
    }

    /// <summary>The world of <paramref name="scene"/>, made on first use.</summary>
    [ScriptReachable]
    public static PhysicsWorld For(Scene scene) => _worlds.GetValue(scene, s => new PhysicsWorld(s, DefaultCellSize));

    /// <summary>The active scene's world, or null without an active scene.</summary>
    public static PhysicsWorld? Active => Scene.Active == null ? null : For(Scene.Active);

    public Scene Scene => _scene;
    public int ColliderCount => _order.Count;

    private static void StepActive()
    {
        var scene = Scene.Active;
        if (scene == null) return;
        For(scene).Step(GameTime.FixedDeltaTime);
    }

    // ---- membership ----

    private void OnComponentAdded(Component c)
    {
        switch (c)
        {
            // The guards in these cases make a second add of the same component harmless: a
            // collider with an id, or a body or joint already listed, is skipped.
            case Collider collider when collider.ProxyId < 0:
                {
                    int id = _freeIds.Count > 0 ? _freeIds.Pop() : _proxyCount++;
                    if (id >= _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
                    _proxies[id] = new ProxyData { Collider = collider };
                    collider.ProxyId = id;
                    collider.Sequence = ++_nextSequence;
                    _order.Add(id);
                    // Makes the live list, the sync and the trigger tests look again, and wakes
                    // sleeping bodies at the next step. The new collider enters the grid at the
                    // next sync in which it is live.
                    ShapeStamp++;
                    break;
                }
            case Rigidbody body when !_bodies.Contains(body):
                body.Sequence = ++_nextSequence;
                _bodies.Add(body);
                break;
            case SpringJoint joint when !_joints.Contains(joint):
                joint.Sequence = ++_nextSequence;
                _joints.Add(joint);
                break;
            case ConfigurableJoint joint when !_configurableJoints.Contains(joint):
                joint.Sequence = ++_nextSequence;
                _configurableJoints.Add(joint);
                break;
        }
    }

    private void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider collider when collider.ProxyId >= 0:
                {
                    int id = collider.ProxyId;
                    // Must come before the proxy is cleared, because the grid receives the proxy
                    // to take it out.
                    _grid.Remove(id, ref _proxies[id]);
                    _proxies[id] = default;
                    _freeIds.Push(id);
                    _order.Remove(id);
                    collider.ProxyId = -1;
                    // Touching lists of other triggers may still hold the freed id. The raised
                    // stamp forces those triggers to be tested again before the lists are read, so
                    // a new collider that takes the id is not mistaken for the old one.
                    ShapeStamp++;
                    break;
                }
            case Rigidbody body: _bodies.Remove(body); break;
            case SpringJoint joint: _joints.Remove(joint); break;
            case ConfigurableJoint joint: _configurableJoints.Remove(joint); break;
        }
    }

    // ---- broad phase ----

    /// <summary>The colliders that may be live, in creation order; looked for again when shapes or the hierarchy changed.</summary>
    private List<int> LiveOrder()
    {
        if (_liveShapes == ShapeStamp && _liveHierarchy == SceneObject.HierarchyStamp) return _live;
        _liveShapes = ShapeStamp;
        _liveHierarchy = SceneObject.HierarchyStamp;
        _live.Clear();
        for (int i = 0; i < _order.Count; i++)
            if (_proxies[_order[i]].Collider!.IsLive) _live.Add(_order[i]);
        return _live;
    }

    /// <summary>
    /// Brings cached bounds up to date with moved transforms and changed shapes, for the live colliders: the others
    /// cannot be hit, and are brought up to date when they come back to life.
    /// </summary>
    public void SyncTransforms()
    {
        // Each query calls this, so the usual case of nothing changed has to cost no more than
        // three comparisons.
        if (Transform.AnyChange == _syncedTransforms && ShapeStamp == _syncedShapes && SceneObject.HierarchyStamp == _syncedHierarchy) return;
        var live = LiveOrder();
        _syncedTransforms = Transform.AnyChange;
        _syncedShapes = ShapeStamp;
        _syncedHierarchy = SceneObject.HierarchyStamp;
        // The world bounds are built afresh from the live colliders. With none live they stay
        // unset, and rays then gather nothing.
        _hasWorldBounds = false;
        for (int i = 0; i < live.Count; i++)
        {
            int id = live[i];
            ref var p = ref _proxies[id];
            var c = p.Collider!;
            int version = c.Transform.Version;
            // A collider is measured again when it is not in the grid yet, its transform moved or
            // its shape changed. The others keep their bounds and cells.
            if (!p.InGrid || version != p.TransformVersion || c.ShapeVersion != p.ShapeVersion)
            {
                if (_movedBounds.Count >= MaxMovedBounds)
                {
                    // Many moves without a step (queries only): forget them, and test every trigger at the next step.
                    _movedBounds.Clear();
                    // No shape stamp equals this value in normal use, so UpdateTriggers sees a
                    // difference and tests every trigger, which makes up for the forgotten moves.
                    _triggerShapes = int.MinValue;
                }
                // Both the old and the new bounds are recorded: a trigger the collider has left
                // needs a new test as much as one it has entered.
                if (p.InGrid) _movedBounds.Add(p.Bounds);
                // Taken out while the proxy still holds the old bounds, and inserted again after
                // the new ones are set.
                _grid.Remove(id, ref p);
                p.Bounds = c.ComputeBounds();
                _movedBounds.Add(p.Bounds);
                p.MovedRound = _triggerRound;
                p.TransformVersion = version;
                p.ShapeVersion = c.ShapeVersion;
                _grid.Insert(id, ref p);
            }
            if (!_hasWorldBounds) { _worldBounds = p.Bounds; _hasWorldBounds = true; }
            else _worldBounds.Encapsulate(p.Bounds);
        }
    }

    /// <summary>Candidate proxy ids whose bounds touch <paramref name="query"/>, in creation order.</summary>
    private void Gather(Bounds query)
    {
        _candidates.Clear();
        int stamp = ++_stamp;
        int x0 = _grid.Cell(query.Min.x), y0 = _grid.Cell(query.Min.y), z0 = _grid.Cell(query.Min.z);
        int x1 = _grid.Cell(query.Max.x), y1 = _grid.Cell(query.Max.y), z1 = _grid.Cell(query.Max.z);
        // Multiplied as doubles, since the product of three cell counts can pass the range of an
        // int.
        double cells = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // With 10 colliders the limit is 74 cells: a query over 5 x 5 x 5 = 125 cells checks the
        // 10 bounds directly instead.
        if (cells > _order.Count + 64)
        {
            // A query larger than the grid is worth: test every collider's bounds.
            for (int i = 0; i < _order.Count; i++)
            {
                int id = _order[i];
                if (_proxies[id].Bounds.Intersects(query)) _candidates.Add(id);
            }
            // No sort is needed here, because _order is already in creation order.
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    var list = _grid.At(x, y, z);
                    if (list == null) continue;
                    for (int i = 0; i < list.Count; i++) Consider(list[i], stamp, query);
                }
        // The cell loops do not cover these ids, so each query checks them as well.
        var over = _grid.Oversize;
        for (int i = 0; i < over.Count; i++) Consider(over[i], stamp, query);
        SortCandidates();
    }

    /// <summary>
    /// Adds the collider once per query when its bounds touch. The stamp is set before the bounds
    /// test, so a collider that fails is not tested again in the next cell.
    /// </summary>
    private void Consider(int id, int stamp, Bounds query)
    {
        ref var p = ref _proxies[id];
        if (p.Stamp == stamp) return;
        p.Stamp = stamp;
        if (p.Bounds.Intersects(query)) _candidates.Add(id);
    }

    private void SortCandidates()
    {
        // Insertion sort by creation order: candidate lists are short and this allocates nothing.
        for (int i = 1; i < _candidates.Count; i++)
        {
            int id = _candidates[i];
            long seq = _proxies[id].Collider!.Sequence;
            int j = i - 1;
            while (j >= 0 && _proxies[_candidates[j]].Collider!.Sequence > seq)
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = id;
        }
    }

    /// <summary>Candidates along a ray from <paramref name="from"/> to <paramref name="to"/> distance, by walking the cells it crosses.</summary>
    private void GatherAlongRay(Vector3 origin, Vector3 dir, float maxDistance, float inflate)
    {
        _candidates.Clear();
        if (!_hasWorldBounds) return;
        var world = _worldBounds;
        // The small margin keeps a flat world, such as a single ground plane, from being missed
        // through rounding.
        world.Extents += Vector3.one * (inflate + 1e-3f);
        if (!ClipRay(origin, dir, world, maxDistance, out float t0, out float t1)) return;
        Vector3 a = origin + dir * t0, b = origin + dir * t1;
        var swept = new Bounds();
        swept.SetMinMax(Vector3.Min(a, b) - Vector3.one * inflate, Vector3.Max(a, b) + Vector3.one * inflate);
        // A swept sphere can touch cells beside the ray's own, so it takes the colliders in the
        // box around the whole sweep instead of walking cells.
        if (inflate > 0f)
        {
            Gather(swept);
            return;
        }
        int stamp = ++_stamp;
        float cs = _grid.CellSize;
        int x = _grid.Cell(a.x), y = _grid.Cell(a.y), z = _grid.Cell(a.z);
        int ex = _grid.Cell(b.x), ey = _grid.Cell(b.y), ez = _grid.Cell(b.z);
        int sx = dir.x > 0 ? 1 : -1, sy = dir.y > 0 ? 1 : -1, sz = dir.z > 0 ? 1 : -1;
        // Distance along the ray from pos to the next cell border on one axis. With cells of 2,
        // cell 0, pos 0.5 and d = 0.5 it is (2 - 0.5) / 0.5 = 3. An axis the ray does not move
        // along gives infinity and is never stepped.
        float NextBoundary(int cell, int step, float pos, float d) =>
            MathF.Abs(d) < 1e-12f ? float.PositiveInfinity : ((cell + (step > 0 ? 1 : 0)) * cs - pos) / d;
        float tx = NextBoundary(x, sx, a.x, dir.x), ty = NextBoundary(y, sy, a.y, dir.y), tz = NextBoundary(z, sz, a.z, dir.z);
        float dx = MathF.Abs(dir.x) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.x);
        float dy = MathF.Abs(dir.y) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.y);
        float dz = MathF.Abs(dir.z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.z);
        // The border distances are measured from a, the point where the ray enters the world
        // bounds, so the length is too.
        float length = t1 - t0;
        for (int guard = 0; guard < 100000; guard++)
        {
            // Ids are taken without a bounds test in this walk; the exact ray test in CastOne
            // decides.
            var list = _grid.At(x, y, z);
            if (list != null)
                for (int i = 0; i < list.Count; i++)
                {
                    int id = list[i];
                    ref var p = ref _proxies[id];
                    if (p.Stamp == stamp) continue;
                    p.Stamp = stamp;
                    _candidates.Add(id);
                }
            // The end cell stops the walk. Should rounding step past it, the length tests below
            // stop it once the next border lies beyond the ray's end.
            if (x == ex && y == ey && z == ez) break;
            // Steps across whichever border comes first, so the cells are visited in the order the
            // ray passes through them.
            if (tx <= ty && tx <= tz) { if (tx > length) break; x += sx; tx += dx; }
            else if (ty <= tz) { if (ty > length) break; y += sy; ty += dy; }
            else { if (tz > length) break; z += sz; tz += dz; }
        }
        var over = _grid.Oversize;
        for (int i = 0; i < over.Count; i++)
        {
            ref var p = ref _proxies[over[i]];
            if (p.Stamp == stamp) continue;
            p.Stamp = stamp;
            _candidates.Add(over[i]);
        }
        SortCandidates();
    }

    /// <summary>
    /// Narrows the range from 0 to maxDistance to the part of the ray inside the box, one axis at a
    /// time. False means that no part is inside. On one axis, a start at -5 heading +1 into a box
    /// from -2 to 2 gives 3 to 7.
    /// </summary>
    private static bool ClipRay(Vector3 o, Vector3 d, Bounds box, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        Vector3 min = box.Min, max = box.Max;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            float a = (min[i] - o[i]) / d[i], b = (max[i] - o[i]) / d[i];
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// The filter shared by casts and overlaps. The grid may still hold colliders that are no
    /// longer live, so this test is what keeps them out of the results.
    /// </summary>
    private static bool Passes(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!c.IsLive) return false;
        if ((layerMask & (1 << c.SceneObject.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            bool hit = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);
            if (!hit) return false;
        }
        return true;
    }

    // ---- queries ----

    /// <summary>Colliders that overlap <paramref name="query"/>, in creation order, into <paramref name="list"/> or <paramref name="buffer"/>.</summary>
    internal int Overlap(in Shape query, int layerMask, QueryTriggerInteraction triggers, List<Collider>? list, Collider[]? buffer)
    {
        SyncTransforms();
        Bounds qb = query.Bounds;
        Gather(qb);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _proxies[_candidates[i]].Collider!;
            // The cheap filter runs before the shape test, so colliders on other layers cost no
            // distance calculation.
            if (!Passes(c, layerMask, triggers) || !Touches(c, query, qb)) continue;
            if (buffer != null)
            {
                if (count >= buffer.Length) break;
                buffer[count] = c;
            }
            list?.Add(c);
            count++;
        }
        return count;
    }

    /// <summary>
    /// True when any piece of the collider lies within 1e-5 of the query shape, so shapes that just
    /// touch count as overlapping.
    /// </summary>
    private static bool Touches(Collider c, in Shape query, Bounds queryBounds)
    {
        int n = c.ShapeCount;
        for (int s = 0; s < n; s++)
        {
            var piece = c.GetShape(s);
            // Skips the distant triangles of a mesh cheaply. A collider of one piece had its
            // bounds tested when it was gathered.
            if (n > 1 && !piece.Bounds.Intersects(queryBounds)) continue;
            if (Shape.Distance(query, piece, out _, out _) <= 1e-5f) return true;
        }
        return false;
    }

    /// <summary>Every hit along the ray (or swept sphere when <paramref name="radius"/> &gt; 0), by distance then creation order.</summary>
    internal int Cast(Ray ray, float radius, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit>? list, RaycastHit[]? buffer, bool closestOnly, out RaycastHit closest)
    {
        SyncTransforms();
        closest = default;
        // A limit that is negative or not a number hits nothing; infinity is allowed because the
        // ray is clipped to the world bounds.
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return 0;
        Vector3 o = ray.Origin, d = ray.Direction;
        // Turns away a ray without a usable direction, such as a zero vector. The distances below
        // rely on a unit direction.
        if (d.sqrMagnitude < 0.5f) return 0;
        GatherAlongRay(o, d, maxDistance, radius);
        int count = 0;
        bool any = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _proxies[_candidates[i]].Collider!;
            if (!Passes(c, layerMask, triggers)) continue;
            if (!CastOne(c, o, d, radius, maxDistance, out var hit)) continue;
            if (closestOnly)
            {
                // Candidates come in creation order, so a tie keeps the earlier collider.
                if (!any || hit.Distance < closest.Distance) closest = hit;
                any = true;
                count = 1;
                continue;
            }
            if (buffer != null)
            {
                if (count >= buffer.Length) continue;
                InsertSorted(buffer, count, hit);
            }
            else InsertSorted(list!, hit);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Shifts the farther hits up by one and puts the new one in the gap. The strict comparison
    /// leaves equal distances in creation order. The caller makes sure that count is below the
    /// buffer's length.
    /// </summary>
    private static void InsertSorted(RaycastHit[] buffer, int count, RaycastHit hit)
    {
        int j = count - 1;
        while (j >= 0 && buffer[j].Distance > hit.Distance) { buffer[j + 1] = buffer[j]; j--; }
        buffer[j + 1] = hit;
    }

    private static void InsertSorted(List<RaycastHit> list, RaycastHit hit)
    {
        int j = list.Count;
        while (j > 0 && list[j - 1].Distance > hit.Distance) j--;
        list.Insert(j, hit);
    }

    /// <summary>
    /// Tests the collider's pieces and keeps the nearest hit within maxDistance, so a mesh crossed
    /// by the ray several times gives one hit, on its nearest triangle.
    /// </summary>
    private static bool CastOne(Collider c, Vector3 o, Vector3 d, float radius, float maxDistance, out RaycastHit best)
    {
        best = default;
        bool found = false;
        int n = c.ShapeCount;
        for (int s = 0; s < n; s++)
        {
            var piece = c.GetShape(s);
            float t;
            Vector3 normal;
            bool hit = radius <= 0f ? RayShape(piece, o, d, out t, out normal) : SweepShape(piece, o, d, radius, maxDistance, out t, out normal);
            if (!hit || t > maxDistance || (found && t >= best.Distance)) continue;
            found = true;
            // In a sweep t is the travel of the sphere's centre, so the contact point lies one
            // radius back from the centre against the normal.
            Vector3 point = radius <= 0f ? o + d * t : o + d * t - normal * radius;
            best = new RaycastHit { Collider = c, Distance = t, Normal = normal, Point = point };
        }
        return found;
    }

    /// <summary>
    /// Picks the exact test for the kind of piece. Only the sphere needs its normal worked out
    /// here, from the centre to the hit point; the other tests supply theirs.
    /// </summary>
    private static bool RayShape(in Shape s, Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                normal = Vector3.zero;
                if (!Geometry.RaySphere(o, d, s.A, s.Radius, out t)) return false;
                normal = (o + d * t - s.A).normalized;
                return true;
            case ShapeKind.Capsule: return Geometry.RayCapsule(o, d, s.A, s.B, s.Radius, out t, out normal);
            case ShapeKind.Box: return Geometry.RayBox(o, d, s.A, s.Half, s.Rotation, out t, out normal);
            default: return Geometry.RayTriangle(o, d, s.A, s.B, s.C, out t, out normal);
        }
    }

    /// <summary>
    /// A sphere swept along a ray against one piece, by stepping the free distance (exact for convex pieces).
    /// A piece the sphere already overlaps at the start is not hit.
    /// </summary>
    private static bool SweepShape(in Shape s, Vector3 o, Vector3 d, float radius, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.zero;
        var probe = Shape.Sphere(o, radius);
        float gap = Shape.Distance(probe, s, out _, out _);
        if (gap <= 0f) return false;
        for (int i = 0; i < 96; i++)
        {
            // No point of the piece is nearer than gap, so moving the centre that far cannot pass
            // through it. Straight towards a wall with a gap of 3, the first step already reaches
            // it; at a slant the steps get shorter.
            t += gap;
            if (t > maxDistance) return false;
            probe.A = o + d * t;
            gap = Shape.Distance(probe, s, out var onProbe, out var onShape);
            if (gap < 1e-4f)
            {
                Vector3 n = onProbe - onShape;
                // When the two nearest points coincide they give no direction, so the normal faces
                // back along the sweep.
                normal = n.sqrMagnitude > 1e-12f ? n.normalized : -d;
                return true;
            }
        }
        return false;
    }

    // ---- simulation ----

    /// <summary>One fixed step of <paramref name="dt"/> seconds (the frame hook calls it; tests may too).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        if (_wokenForShapes != ShapeStamp)
        {
            // Something was added, removed or reshaped: resting bodies look again.
            _wokenForShapes = ShapeStamp;
            foreach (var b in _bodies) if (b.IsSleeping) b.WakeUp();
        }
        // Spring joints act before the bodies are integrated, while the configurable joints below
        // hold their bodies after the move.
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.IsAlive) joint.Apply(dt);
        }
        for (int i = 0; i < _configurableJoints.Count; i++)
        {
            var joint = _configurableJoints[i];
            // The rest offset has to be read before the bodies move, or the first step's motion
            // would become part of it.
            if (joint.IsAlive) joint.TakeRest();
        }
        Vector3 gravity = Physics.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsAlive || !body.SceneObject.ActiveInHierarchy) continue;
            // Comes before the test below, so kinematic and sleeping bodies have their pending
            // moves applied too.
            body.ApplyPendingMoves();
            if (body.IsKinematic || body.IsSleeping) continue;
            Integrate(body, gravity, dt);
        }
        for (int i = 0; i < _configurableJoints.Count; i++)
        {
            var joint = _configurableJoints[i];
            if (joint.IsAlive) joint.Constrain();
        }
        // Contacts are looked up in the grid, which has to know where the bodies and joints have
        // just put the colliders.
        SyncTransforms();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsAlive && !body.IsKinematic && !body.IsSleeping && body.SceneObject.ActiveInHierarchy) ResolveContacts(body);
        }
        // The pushes moved bodies again, and the triggers must see the final places of this step.
        SyncTransforms();
        UpdateTriggers();
    }

    /// <summary>
    /// Updates the velocity first and moves by the new value. The frozen axes are cleared after
    /// gravity and drag, so gravity cannot build up speed along one of them.
    /// </summary>
    private static void Integrate(Rigidbody body, Vector3 gravity, float dt)
    {
        ref Vector3 v = ref body.VelocityRef;
        ref Vector3 w = ref body.AngularVelocityRef;
        var k = body.Constraints;
        if (body.UseGravity) v += gravity * dt;
        // Dividing keeps the factor between 0 and 1 however large the drag, so drag slows a body
        // and never turns it round. Drag 1 with a step of 0.02 gives 1 / 1.02, about 0.98.
        if (body.Drag > 0f) v *= 1f / (1f + body.Drag * dt);
        if (body.AngularDrag > 0f) w *= 1f / (1f + body.AngularDrag * dt);
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) v.x = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) v.y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) v.z = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) w.x = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) w.y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) w.z = 0f;
        var t = body.Transform;
        if (v.sqrMagnitude > 0f) t.Position += v * dt;
        float speed = w.magnitude;
        // Angular velocity is in radians per second about a world axis, which is why the turn is
        // multiplied on the left. A speed of 3.14 over 0.02 seconds is 0.063 radians, or about 3.6
        // degrees.
        if (speed > 1e-6f) t.Rotation = Quaternion.AngleAxis(speed * dt * Maths.Rad2Deg, w / speed) * t.Rotation;
    }

    /// <summary>
    /// Pushes a dynamic body out of the static and kinematic colliders it sinks into and takes away the speed into them.
    /// Spheres and capsules collide as they are; a box collides as the capsule inscribed along its longest axis.
    /// </summary>
    private void ResolveContacts(Rigidbody body)
    {
        _componentScratch.Clear();
        _componentScratch.AddRange(body.SceneObject.AllComponents);
        bool supported = false;
        foreach (var component in _componentScratch)
        {
            if (component is not Collider own || own.IsTrigger || !own.IsLive || own.ProxyId < 0) continue;
            // A push out of one collider can press the body into another, so a second pass gathers
            // again from the new place. A pass without a push ends the work early.
            for (int iteration = 0; iteration < 2; iteration++)
            {
                var shape = DynamicShape(own);
                Bounds bounds = shape.Bounds;
                // The margin takes in colliders that a small push during this pass could bring
                // into contact.
                bounds.Extents += Vector3.one * 0.01f;
                Gather(bounds);
                bool moved = false;
                for (int i = 0; i < _candidates.Count; i++)
                {
                    var other = _proxies[_candidates[i]].Collider!;
                    if (other.IsTrigger || !other.IsLive || other.SceneObject == body.SceneObject) continue;
                    var otherBody = other.AttachedRigidbody;
                    // A collider on another non-kinematic body is passed over, so two dynamic
                    // bodies do not push each other here.
                    if (otherBody != null && !otherBody.IsKinematic) continue;
                    int pieces = other.ShapeCount;
                    for (int s = 0; s < pieces; s++)
                    {
                        var piece = other.GetShape(s);
                        if (pieces > 1 && !piece.Bounds.Intersects(bounds)) continue;
                        if (!Penetration(shape, piece, out Vector3 normal, out float depth) || depth <= 1e-5f) continue;
                        Push(body, normal, depth);
                        // The body has just moved, so its shape is read again before the next
                        // piece is tested. Otherwise the same depth could be pushed out twice.
                        shape = DynamicShape(own);
                        moved = true;
                        // A normal with y above 0.7 means a surface tilted less than about 45
                        // degrees, which counts as ground that the body can rest on.
                        if (normal.y > 0.7f) supported = true;
                    }
                }
                if (!moved) break;
                SyncTransforms();
            }
        }
        // A speed below 0.1 on both counts, on ground, for 10 steps in a row puts the body to
        // sleep. One step that fails starts the count again.
        if (supported && body.Velocity.sqrMagnitude < 0.01f && body.AngularVelocity.sqrMagnitude < 0.01f)
        {
            if (++body.RestingSteps >= 10) body.Sleep();
        }
        else body.RestingSteps = 0;
    }

    /// <summary>
    /// The capsule's radius is the smallest half size and its ends stop one radius short of the
    /// box's. Half sizes (0.3, 1, 0.5) give radius 0.3 and end centres 0.7 either way along y. A
    /// cube becomes a sphere.
    /// </summary>
    private static Shape DynamicShape(Collider c)
    {
        var shape = c.GetShape(0);
        if (shape.Kind != ShapeKind.Box) return shape;
        Vector3 h = shape.Half;
        int axis = h.x >= h.y && h.x >= h.z ? 0 : h.y >= h.z ? 1 : 2;
        float radius = MathF.Min(h.x, MathF.Min(h.y, h.z));
        var local = Vector3.zero;
        local[axis] = MathF.Max(0f, h[axis] - radius);
        Vector3 offset = shape.Rotation * local;
        return Shape.Capsule(shape.A - offset, shape.A + offset, radius);
    }

    /// <summary>
    /// Gives the direction and depth that move the dynamic shape out of the other. The two nearest
    /// points give the direction when they are apart; when they coincide, the kind of the other
    /// shape decides.
    /// </summary>
    private static bool Penetration(in Shape dynamicShape, in Shape other, out Vector3 normal, out float depth)
    {
        float distance = Shape.Distance(dynamicShape, other, out var onA, out var onB);
        normal = Vector3.up;
        depth = -distance;
        if (distance >= 0f) return false;
        Vector3 d = onA - onB;
        float len = d.magnitude;
        if (len > 1e-6f)
        {
            normal = d / len;
            if (other.Kind == ShapeKind.Triangle)
            {
                // Stay on the side of the surface the body is on.
                Vector3 face = Vector3.Cross(other.B - other.A, other.C - other.A).normalized;
                if (Vector3.Dot(face, dynamicShape.Center - other.A) < 0f) face = -face;
                if (Vector3.Dot(normal, face) < 0f) normal = face;
            }
            return true;
        }
        // The cores meet: pick the way out.
        switch (other.Kind)
        {
            case ShapeKind.Box:
                {
                    Vector3 local = Quaternion.Inverse(other.Rotation) * (onA - other.A);
                    int axis = 0;
                    float least = float.PositiveInfinity;
                    for (int i = 0; i < 3; i++)
                    {
                        // Distance from the point to the nearer face on this axis; the smallest
                        // one is the shortest way out. With half sizes of 1, a point at (0.8, 0,
                        // 0) and radius 0.5, the gap is 0.2, so the push is 0.7 along +x.
                        float gap = other.Half[i] - MathF.Abs(local[i]);
                        if (gap < least) { least = gap; axis = i; }
                    }
                    var n = Vector3.zero;
                    n[axis] = local[axis] >= 0f ? 1f : -1f;
                    normal = other.Rotation * n;
                    depth = least + dynamicShape.Radius;
                    return true;
                }
            case ShapeKind.Triangle:
                {
                    Vector3 face = Vector3.Cross(other.B - other.A, other.C - other.A).normalized;
                    // Once the cores cross, the side the body came from is not known, so the face
                    // is turned upward and a body on the ground is lifted, not pushed under.
                    if (Vector3.Dot(face, Vector3.up) < 0f) face = -face;
                    normal = face;
                    depth = dynamicShape.Radius;
                    return true;
                }
            default:
                {
                    // Spheres and capsules are parted along the line between their centres, or
                    // straight up when the centres coincide.
                    Vector3 away = dynamicShape.Center - other.Center;
                    normal = away.sqrMagnitude > 1e-12f ? away.normalized : Vector3.up;
                    depth = dynamicShape.Radius + other.Radius;
                    return true;
                }
        }
    }

    /// <summary>
    /// Moves the body out, except along frozen axes, then changes its velocity only if it is
    /// heading into the surface. A velocity of (2, -3, 0) on level ground with friction 0.5 and
    /// bounciness 0.2 has into = -3 and becomes (1, 0.6, 0).
    /// </summary>
    private static void Push(Rigidbody body, Vector3 normal, float depth)
    {
        var k = body.Constraints;
        Vector3 push = normal * depth;
        if ((k & RigidbodyConstraints.FreezePositionX) != 0) push.x = 0f;
        if ((k & RigidbodyConstraints.FreezePositionY) != 0) push.y = 0f;
        if ((k & RigidbodyConstraints.FreezePositionZ) != 0) push.z = 0f;
        body.Transform.Position += push;
        ref Vector3 v = ref body.VelocityRef;
        float into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            Vector3 tangent = v - normal * into;
            v = tangent * (1f - Math.Clamp(body.Friction, 0f, 1f)) - normal * (into * Math.Clamp(body.Bounciness, 0f, 1f));
            // Speeds below 0.01 become zero, so a body on the ground comes to rest instead of
            // creeping.
            if (v.sqrMagnitude < 1e-4f) v = Vector3.zero;
        }
        // Each push takes a fifth of the spin, so a body in contact stops turning even without
        // angular drag.
        body.AngularVelocityRef *= 0.8f;
    }

    // ---- triggers ----

    /// <summary>
    /// The trigger pairs of this step, then enter, stay and exit. A trigger is tested again only when it moved, when a
    /// collider that moved was or is now within its bounds, or when colliders came, went or changed shape; otherwise
    /// it touches what it touched, in the same order.
    /// </summary>
    private void UpdateTriggers()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        // After the swap this holds the pairs of two steps ago, which are no longer needed.
        _pairs.Clear();
        var live = LiveOrder();
        bool retestAll = _triggerShapes != ShapeStamp || _triggerHierarchy != SceneObject.HierarchyStamp;
        for (int i = 0; i < live.Count; i++)
        {
            int triggerId = live[i];
            var trigger = _proxies[triggerId].Collider!;
            // A trigger that is no longer live adds no pairs, so its old ones turn up as exits
            // below.
            if (!trigger.IsTrigger || !trigger.IsLive) continue;
            if (retestAll || !StillTouching(triggerId)) TestTrigger(triggerId);
            // The list exists by now: TestTrigger makes it, and StillTouching is true only after
            // such a test.
            var touching = _proxies[triggerId].Touching!;
            for (int j = 0; j < touching.Count; j++)
            {
                var other = _proxies[touching[j]].Collider!;
                long key = PairKey(trigger, other);
                // Two triggers that touch each other find the same pair from both sides; the
                // shared key keeps it from being reported twice.
                if (!_pairs.ContainsKey(key)) _pairs[key] = trigger.Sequence < other.Sequence ? (trigger, other) : (other, trigger);
            }
        }
        // What moves from here on (the callbacks below, the next frame) counts for the next round.
        _movedBounds.Clear();
        // The round and both stamps are saved before any callback runs. A collider that a callback
        // adds or moves therefore still counts as a change at the next step.
        _triggerRound++;
        _triggerShapes = ShapeStamp;
        _triggerHierarchy = SceneObject.HierarchyStamp;
        foreach (var pair in _pairs)
        {
            // A pair known from the step before is a stay, otherwise an enter. Both objects are
            // told, each with the other's collider.
            bool stay = _previousPairs.ContainsKey(pair.Key);
            Send(pair.Value.A, pair.Value.B, stay ? 1 : 0);
            Send(pair.Value.B, pair.Value.A, stay ? 1 : 0);
        }
        // The old pairs hold the colliders themselves, not their ids, so an exit can still be sent
        // after one of them was removed and its id freed.
        foreach (var pair in _previousPairs)
        {
            if (_pairs.ContainsKey(pair.Key)) continue;
            Send(pair.Value.A, pair.Value.B, 2);
            Send(pair.Value.B, pair.Value.A, 2);
        }
    }

    /// <summary>Whether the trigger's last test still holds: nothing moved near it and what it touched is still live.</summary>
    private bool StillTouching(int triggerId)
    {
        ref var p = ref _proxies[triggerId];
        // Without an earlier test, or when the trigger itself was measured again in this round,
        // there is no result to reuse.
        if (!p.TouchingKnown || p.MovedRound == _triggerRound) return false;
        Bounds tb = p.Bounds;
        for (int i = 0; i < _movedBounds.Count; i++)
            if (_movedBounds[i].Intersects(tb)) return false;
        var touching = p.Touching!;
        for (int j = 0; j < touching.Count; j++)
            if (_proxies[touching[j]].Collider is not { IsLive: true }) return false;
        return true;
    }

    /// <summary>Finds every live collider of another object that touches the trigger, in creation order.</summary>
    private void TestTrigger(int triggerId)
    {
        ref var p = ref _proxies[triggerId];
        var trigger = p.Collider!;
        var touching = p.Touching ??= new List<int>();
        touching.Clear();
        p.TouchingKnown = true;
        int shapeCount = trigger.ShapeCount;
        Bounds tb = p.Bounds;
        Gather(tb);
        for (int j = 0; j < _candidates.Count; j++)
        {
            var other = _proxies[_candidates[j]].Collider!;
            // The trigger's own bounds lie in the grid too, and colliders on the same object are
            // not reported to each other.
            if (other == trigger || !other.IsLive || other.SceneObject == trigger.SceneObject) continue;
            bool hit = false;
            for (int s = 0; s < shapeCount && !hit; s++)
                hit = Touches(other, trigger.GetShape(s), tb);
            if (hit) touching.Add(_candidates[j]);
        }
    }

    /// <summary>
    /// Puts the lower sequence number in the upper 32 bits, so (3, 7) and (7, 3) give the same key.
    /// Keys stay distinct while the sequence numbers fit in 32 bits.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        long lo = Math.Min(a.Sequence, b.Sequence), hi = Math.Max(a.Sequence, b.Sequence);
        return (lo << 32) ^ hi;
    }

    /// <summary>0 enter, 1 stay, 2 exit, to the live behaviours of <paramref name="self"/>'s object.</summary>
    private void Send(Collider self, Collider other, int kind)
    {
        if (self.SceneObject.IsDestroyed) return;
        // The receivers are copied out first, since a callback may add or remove components on the
        // object while they are being called.
        _receivers.Clear();
        var components = self.SceneObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) _receivers.Add(b);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // Checked again because an earlier callback in this loop may have disabled the
            // behaviour or its object.
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) b.OnTriggerEnter(other);
                else if (kind == 1) b.OnTriggerStay(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Error($"{b} failed in a trigger callback: {e}"); }
        }
    }
}
