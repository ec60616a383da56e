/*
 * Checks the grid behind the physics queries in two ways: against a plain loop over 600 random
 * spheres, and with colliders at huge, infinite or NaN positions. The expected answers come from a
 * distance test and from RaySphere, which don't use the grid. Colliders are compared in order, so
 * the order of the results is tested along with their content.
 */
using SunnyParcels.Engine.Physics;
using Xunit;

namespace SunnyParcels.Engine.Tests;

using Physics = SunnyParcels.Engine.Physics.Physics;

public class PhysicsGridTests : TweenFixture
{
    [Fact]
    public void Grid_queries_match_a_brute_force_check_across_many_colliders()
    {
        // The fixed seed gives the same spheres and queries in each run, so a failure can be
        // repeated.
        var random = new System.Random(5);
        var spheres = new List<(SphereCollider Collider, Vector3 Center, float Radius)>();
        for (int i = 0; i < 600; i++)
        {
            var so = new SceneObject("S" + i);
            var center = new Vector3((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 6, (float)random.NextDouble() * 60 - 30);
            so.Transform.Position = center;
            var sphere = so.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f + (float)random.NextDouble() * 3f; // some span many cells
            spheres.Add((sphere, center, sphere.Radius));
        }
        for (int q = 0; q < 60; q++)
        {
            var center = new Vector3((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 6, (float)random.NextDouble() * 60 - 30);
            float radius = (float)random.NextDouble() * 4f;
            // Two spheres overlap when their centres are no further apart than the sum of their
            // radii. Where keeps the creation order, which OverlapSphere must match.
            var expected = spheres.Where(s => Vector3.Distance(s.Center, center) <= s.Radius + radius).Select(s => (Collider)s.Collider).ToList();
            Assert.Equal(expected, Physics.OverlapSphere(center, radius));
        }
        // The origin lies outside the field of spheres, so no sphere contains it and each sphere
        // on the ray's path has a positive entry distance.
        var origin = new Vector3(-40, 3, -40);
        var dir = new Vector3(1, 0, 1).normalized;
        var expectedHits = spheres
            .Select(s => (s.Collider, Hit: RaySphere(origin, dir, s.Center, s.Radius)))
            .Where(x => x.Hit >= 0).OrderBy(x => x.Hit).Select(x => (Collider)x.Collider).ToList();
        Assert.Equal(expectedHits, Physics.RaycastAll(new Ray(origin, dir)).Select(h => h.Collider));
    }

    // A collider sent past the grid's reach (a console command's coordinate, a NaN) once hung the frame in the cell loops.
    [Theory]
    [InlineData(1e30f, 0f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity)]
    public void A_collider_far_out_or_at_NaN_is_gridded_and_queried_without_hanging(float x, float z)
    {
        var near = new SceneObject("Near").AddComponent<SphereCollider>();
        var far = new SceneObject("Far").AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(x, 0f, z);

        Assert.Equal([near], Physics.OverlapSphere(Vector3.zero, 1f));
        far.Transform.Position = new Vector3(z, 0f, x);
        // The results aren't checked here; these two queries only have to return.
        Physics.OverlapSphere(new Vector3(x, 0f, z), 1f);
        Physics.RaycastAll(new Ray(new Vector3(-5f, 0f, 0f), new Vector3(1f, 0f, 0f)));
        far.Transform.Position = Vector3.zero;
        // Back at the origin, the far collider must be found again, after the one created before
        // it.
        Assert.Equal([near, far], Physics.OverlapSphere(Vector3.zero, 1f));
    }

    /// <summary>
    /// Gives the distance to the nearer crossing, or -1 if the line misses; d must have length 1.
    /// For a centre 5 ahead and radius 0.5, b is -5 and disc is 0.25, which gives 4.5. A sphere
    /// behind the origin gives a negative value, which the caller filters out.
    /// </summary>
    private static float RaySphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d), disc = b * b - (Vector3.Dot(m, m) - r * r);
        return disc < 0 ? -1 : -b - MathF.Sqrt(disc);
    }
}
