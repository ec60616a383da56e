/*
 * Runs raycasts, overlaps and sphere casts against a scene that the constructor builds anew for
 * each test case, and compares the names of the colliders found. Theory data holds query names,
 * which RunRay and RunOverlap turn into real calls. Most expected distances follow from the
 * positions and sizes in the constructor, so moving a collider there changes the answers of many
 * tests.
 */
using SunnyParcels.Engine.Physics;
using Xunit;

namespace SunnyParcels.Engine.Tests;

using Physics = SunnyParcels.Engine.Physics.Physics;

/// <summary>Queries against one small fixed scene.</summary>
public class PhysicsQueryTests : TweenFixture
{
    /// <summary>
    /// Each number must equal the position of its name in the Layers.Set call below, since it
    /// serves both as the layer index and as the bit in a mask.
    /// </summary>
    private const int Items = 1, Ground = 2;

    public PhysicsQueryTests()
    {
        Layers.Set(["Default", "Items", "Ground"]);
        // Centred at -0.5 and 1 high, so the ground's top is at y = 0, one unit below the row of
        // colliders.
        Add<BoxCollider>("Ground", new Vector3(0, -0.5f, 0), Ground, b => b.Size = new Vector3(20, 1, 40));
        Add<SphereCollider>("SphereA", new Vector3(0, 1, 5), 0, s => s.Radius = 0.5f);
        Add<BoxCollider>("BoxB", new Vector3(0, 1, 10), Items, _ => { });
        Add<CapsuleCollider>("CapsuleC", new Vector3(3, 1, 5), 0, _ => { });
        Add<SphereCollider>("Trigger", new Vector3(0, 1, 15), 0, s => { s.Radius = 1f; s.IsTrigger = true; });
        // This and the next collider stand right in the path of the forward rays, so a query that
        // wrongly includes them shows up in the expected names.
        Add<SphereCollider>("Inactive", new Vector3(0, 1, 7), 0, _ => { }).SetActive(false);
        Add<BoxCollider>("Disabled", new Vector3(0, 1, 8), 0, b => b.Enabled = false);
        var mesh = Add<MeshCollider>("MeshPlane", new Vector3(30, 0, 0), 0, m => m.SharedMesh = Mesh.Primitive(PrimitiveType.Plane));
        // Scaled after the collider exists. The plane then covers x from 28 to 32 and z from -2 to
        // 2.
        mesh.Transform.LocalScale = new Vector3(4, 1, 4);
    }

    /// <summary>
    /// Places the object before the collider is added, then runs setup on the collider. The object
    /// is returned so the caller can deactivate or scale it.
    /// </summary>
    private static SceneObject Add<T>(string name, Vector3 position, int layer, Action<T> setup) where T : Collider, new()
    {
        var so = new SceneObject(name) { Layer = layer };
        so.Transform.Position = position;
        setup(so.AddComponent<T>());
        return so;
    }

    private static string Names(IEnumerable<Collider> colliders) => string.Join(",", colliders.Select(c => c.Name));
    private static string Names(IEnumerable<RaycastHit> hits) => string.Join(",", hits.Select(h => h.Collider.Name));

    public static TheoryData<string, string> Rays() => new()
    {
        { "forward", "SphereA,BoxB,Trigger" },
        { "forward-no-triggers", "SphereA,BoxB" },
        { "forward-items-only", "BoxB" },
        { "forward-short", "SphereA" },
        { "backward", "" },
        { "down-at-capsule", "CapsuleC,Ground" },
        { "from-inside-sphere", "BoxB,Trigger" },
    };

    /// <summary>
    /// Forward rays start at z = 0 and triggers count unless ignored. The short ray ends at 9,
    /// before BoxB's face at 9.5. The ray from inside SphereA doesn't report it, and the downward
    /// one goes on through the capsule to the ground.
    /// </summary>
    private static RaycastHit[] RunRay(string name) => name switch
    {
        "forward" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.forward)),
        "forward-no-triggers" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.forward), triggers: QueryTriggerInteraction.Ignore),
        "forward-items-only" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.forward), layerMask: 1 << Items),
        "forward-short" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.forward), 9f),
        "backward" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.back)),
        "down-at-capsule" => Physics.RaycastAll(new Ray(new Vector3(3, 10, 5), Vector3.down)),
        "from-inside-sphere" => Physics.RaycastAll(new Ray(new Vector3(0, 1, 5), Vector3.forward)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastAll_hits_in_distance_order_with_masks_and_trigger_choice(string ray, string expected)
    {
        var hits = RunRay(ray);
        Assert.Equal(expected, Names(hits));
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void Closest_raycast_reports_distance_point_and_normal()
    {
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out var hit));
        Assert.Equal("SphereA", hit.Collider.Name);
        // SphereA's centre is 5 away and its radius is 0.5, so the near surface is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 1, 4.5f), hit.Point);
        Assert.Equal(Vector3.back, hit.Normal);

        Assert.True(Physics.Raycast(new Vector3(3, 10, 5), Vector3.down, out hit));
        Assert.Equal("CapsuleC", hit.Collider.Name);
        Assert.Equal(8f, hit.Distance, 3); // capsule top at y = 2

        Assert.True(Physics.Raycast(new Vector3(0, 1, 9), Vector3.forward, out hit, 5f, 1 << Items));
        Assert.Equal(Vector3.back, hit.Normal);
        // From z = 9 to BoxB's near face at 9.5.
        Assert.Equal(0.5f, hit.Distance, 4);

        // The limit of 4 falls short of the first surface at 4.5.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out _, 4f));
    }

    [Fact]
    public void Mesh_collider_raycast_gives_point_and_normal_within_its_triangles()
    {
        Assert.True(Physics.Raycast(new Vector3(31, 5, 1), Vector3.down, out var hit, 10f));
        Assert.Equal("MeshPlane", hit.Collider.Name);
        Assert.Equal(new Vector3(31, 0, 1), hit.Point);
        Assert.Equal(Vector3.up, hit.Normal);
        Assert.False(Physics.Raycast(new Vector3(33, 5, 1), Vector3.down, out _, 10f)); // beyond the 4 x 4 plane
        // The point is over the plane, but the surface is 5 below and the ray ends after 4.
        Assert.False(Physics.Raycast(new Vector3(31, 5, 1), Vector3.down, out _, 4f));
    }

    public static TheoryData<string, string> Overlaps() => new()
    {
        { "sphere-wide", "Ground,SphereA,CapsuleC" },
        { "sphere-wide-no-ground", "SphereA,CapsuleC" },
        { "sphere-empty-air", "" },
        { "sphere-trigger", "Trigger" },
        { "sphere-trigger-ignored", "" },
        { "sphere-inactive-and-disabled", "" },
        { "box-rotated", "BoxB" },
        { "box-rotated-miss", "" },
        { "capsule-between", "SphereA,CapsuleC" },
        { "sphere-on-mesh", "MeshPlane" },
    };

    private static Collider[] RunOverlap(string name)
    {
        // Sets each bit except the ground's, so the floor doesn't appear in queries that come
        // close to it.
        int notGround = ~(1 << Ground);
        return name switch
        {
            "sphere-wide" => Physics.OverlapSphere(new Vector3(0, 1, 5), 3.2f),
            "sphere-wide-no-ground" => Physics.OverlapSphere(new Vector3(0, 1, 5), 3.2f, notGround),
            "sphere-empty-air" => Physics.OverlapSphere(new Vector3(0, 5, 5), 1f),
            "sphere-trigger" => Physics.OverlapSphere(new Vector3(0, 1, 16.5f), 0.6f),
            "sphere-trigger-ignored" => Physics.OverlapSphere(new Vector3(0, 1, 16.5f), 0.6f, triggers: QueryTriggerInteraction.Ignore),
            "sphere-inactive-and-disabled" => Physics.OverlapSphere(new Vector3(0, 1, 7.5f), 0.6f, notGround),
            // A box turned 45 degrees reaches 0.71 along x from its centre: it meets BoxB's face 0.6 away, not at 0.8.
            "box-rotated" => Physics.OverlapBox(new Vector3(1.1f, 1, 10), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Euler(0, 45, 0)),
            "box-rotated-miss" => Physics.OverlapBox(new Vector3(1.3f, 1, 10), new Vector3(0.5f, 0.5f, 0.5f), Quaternion.Euler(0, 45, 0)),
            "capsule-between" => Physics.OverlapCapsule(new Vector3(0, 1, 4), new Vector3(3, 1, 4), 0.6f),
            "sphere-on-mesh" => Physics.OverlapSphere(new Vector3(30, 0.2f, 0), 0.3f),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// The expected names follow the order of the Add calls in the constructor, not the distance:
    /// Ground comes first although SphereA is at the centre of the query.
    /// </summary>
    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlaps_list_colliders_in_creation_order(string query, string expected) =>
        Assert.Equal(expected, Names(RunOverlap(query)));

    [Fact]
    public void Sphere_cast_hits_the_first_surface_it_would_touch_and_skips_what_it_starts_in()
    {
        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.forward, out var hit, 20f, ~(1 << Ground)));
        Assert.Equal("SphereA", hit.Collider.Name);
        // The distance is how far the sphere's centre travels: 5 less the two radii of 0.5. The
        // hit point lies on SphereA's surface, at 4.5.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 1, 4.5f), hit.Point);
        Assert.Equal(0, hit.Collider.SceneObject.Layer);

        // Starting inside SphereA: it is skipped, BoxB is next.
        Assert.True(Physics.SphereCast(new Vector3(0, 1, 5), 0.25f, Vector3.forward, out hit, 20f, ~(1 << Ground)));
        Assert.Equal("BoxB", hit.Collider.Name);
        // BoxB's face at 9.5, less the start at 5 and the radius of 0.25.
        Assert.Equal(4.25f, hit.Distance, 3);

        // No mask is needed: the sphere passes at y = 1 with a radius of 0.4 and stays clear of
        // the ground.
        var all = Physics.SphereCastAll(new Ray(new Vector3(-5, 1, 5), Vector3.right), 0.4f, 20f);
        Assert.Equal("SphereA,CapsuleC", Names(all));
    }

    [Fact]
    public void Non_allocating_forms_fill_the_buffer_up_to_its_size()
    {
        var colliders = new Collider[2];
        // Three colliders match, but the buffer has room for two. The count is what was written,
        // and the first two in creation order are kept.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(0, 1, 5), 3.2f, colliders));
        Assert.Equal("Ground,SphereA", Names(colliders));
        var hits = new RaycastHit[8];
        int n = Physics.RaycastNonAlloc(new Ray(new Vector3(0, 1, 0), Vector3.forward), hits);
        // Only the first n entries were filled; reading a name from the unused ones would fail on
        // their missing collider.
        Assert.Equal("SphereA,BoxB,Trigger", Names(hits.Take(n)));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(new Vector3(0, 1, 10), Vector3.one * 0.1f, colliders, Quaternion.identity));
        Assert.Equal(2, Physics.OverlapCapsuleNonAlloc(new Vector3(0, 1, 4), new Vector3(3, 1, 4), 0.6f, colliders));
    }

    [Fact]
    public void A_kept_overlap_buffer_grows_until_every_collider_fits_and_forgets_the_last_query()
    {
        // One slot is too few for the three matches, so the first query has to grow the buffer.
        var buffer = new OverlapBuffer(capacity: 1);
        var all = Physics.OverlapSphere(new Vector3(0, 1, 5), 3.2f);
        Assert.True(all.Length > 1);
        Assert.Equal(Names(all), Names(buffer.Sphere(new Vector3(0, 1, 5), 3.2f).ToArray()));
        // A smaller answer leaves nothing of the larger one behind.
        Assert.Equal("BoxB", Names(buffer.Box(new Vector3(0, 1, 10), Vector3.one * 0.1f, Quaternion.identity).ToArray()));
        Assert.Equal(1, buffer.Count);
        Assert.Equal(Names(Physics.OverlapCapsule(new Vector3(0, 1, 4), new Vector3(3, 1, 4), 0.6f)),
            Names(buffer.Capsule(new Vector3(0, 1, 4), new Vector3(3, 1, 4), 0.6f).ToArray()));
        buffer.Clear();
        Assert.Equal(0, buffer.Hits.Length);
    }

    [Fact]
    public void Queries_follow_moves_activation_and_destruction()
    {
        var sphere = SceneObject.Find("SphereA")!;
        // No frame runs in this test, so each query must pick up the change made just before it.
        sphere.Transform.Position = new Vector3(0, 1, 2);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out var hit));
        // The centre is now at z = 2, and less the radius of 0.5 that leaves 1.5.
        Assert.Equal(1.5f, hit.Distance, 4);
        sphere.SetActive(false);
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), Vector3.forward, out hit));
        Assert.Equal("BoxB", hit.Collider.Name);
        // DestroyImmediate is used because Destroy would wait for the end of a frame. With SphereA
        // inactive and BoxB gone, Single also proves that the trigger is the only collider left on
        // the ray.
        SceneObject.DestroyImmediate(SceneObject.Find("BoxB"));
        Assert.Equal("Trigger", Physics.RaycastAll(new Ray(new Vector3(0, 1, 0), Vector3.forward)).Single().Collider.Name);
    }

    /// <summary>
    /// For the plane at y = 0 the distance is -oy / dy: from 5 going down it is 5, from 5 going up
    /// -5, from -2 going down -2. Negative distances are misses but still reported. A ray parallel
    /// to the plane has no crossing and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, true, 5f)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, false, -5f)]
    [InlineData(0f, -2f, 0f, 0f, -1f, 0f, false, -2f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    public void Plane_raycast_gives_the_signed_distance_even_on_a_miss(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        var plane = new Plane(Vector3.up, Vector3.zero);
        Assert.Equal(hits, Physics.Raycast(plane, new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float e));
        Assert.Equal(enter, e, 4);
    }
}
