using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>
/// What a walker cannot walk through: the colliders of the layer "Blocker" (water, stalls, barns, characters), and for
/// the farm's animals also their pen's limits ("AnimalBound"). A walker is a circle on the ground; <see cref="Step"/>
/// moves it toward where it wants to go, sliding along what is in the way and never into it. A walker that already
/// stands inside something (put there by the game) may walk out of it.
/// </summary>
public static class Solids
{
    public const string Layer = "Blocker";
    public const string PenLayer = "AnimalBound";
    /// <summary>The height above the walker's feet at which it meets what stands in its way.</summary>
    public const float ProbeHeight = 0.5f;

    private static readonly OverlapBuffer _hits = new();

    /// <summary>The mask of what stops the farmer.</summary>
    public static int FarmerMask => Layers.GetMask(Layer);

    /// <summary>The mask of what stops an animal; a farm animal's pen too.</summary>
    public static int AnimalMask(bool penned) => penned ? Layers.GetMask(Layer, PenLayer) : Layers.GetMask(Layer);

    /// <summary>
    /// Where a walker of <paramref name="radius"/> at <paramref name="from"/> ends when it heads for <paramref name="to"/>:
    /// the move is cut into pieces no longer than half the radius (a slow frame does not jump a thin wall), each pushed
    /// out of what it overlaps along the ground.
    /// </summary>
    public static Vector3 Step(Vector3 from, Vector3 to, float radius, int mask)
    {
        if (radius <= 0f || mask == 0) return to;
        var move = to - from;
        float length = MathF.Sqrt(move.x * move.x + move.z * move.z);
        int pieces = Math.Clamp((int)MathF.Ceiling(length / (radius * 0.5f)), 1, 64);
        var delta = move / pieces;
        var at = from;
        for (int i = 0; i < pieces; i++) at = Resolve(at, at + delta, radius, mask);
        return at;
    }

    private static Vector3 Resolve(Vector3 from, Vector3 to, float radius, int mask)
    {
        var p = to;
        for (int pass = 0; pass < 4; pass++)
        {
            float depth = Penetration(p, radius, mask, out var push);
            if (depth <= 0f) return p;
            if (push == Vector3.zero) break; // its middle is inside: no side to slide to
            p += push;
        }
        if (Penetration(p, radius, mask, out _) <= 0f) return p;
        // Still in something: slide along one axis, else stay. One that stood inside already walks on freely.
        float before = Penetration(from, radius, mask, out _);
        if (before > 0f) return Penetration(to, radius, mask, out _) <= before ? to : from;
        var alongX = new Vector3(to.x, to.y, from.z);
        if (Penetration(alongX, radius, mask, out _) <= 0f) return alongX;
        var alongZ = new Vector3(from.x, to.y, to.z);
        if (Penetration(alongZ, radius, mask, out _) <= 0f) return alongZ;
        return from;
    }

    /// <summary>The deepest overlap of the walker's circle with the colliders of <paramref name="mask"/>, and the push (along the ground) that clears it.</summary>
    private static float Penetration(Vector3 at, float radius, int mask, out Vector3 push)
    {
        push = Vector3.zero;
        var centre = new Vector3(at.x, at.y + ProbeHeight, at.z);
        var hits = _hits.Sphere(centre, radius, mask, QueryTriggerInteraction.Collide);
        float deepest = 0f;
        foreach (var c in hits)
        {
            if (c == null || !c.IsAlive || c.AttachedRigidbody is { IsKinematic: false }) continue;
            var closest = c.ClosestPoint(centre);
            var d = new Vector3(centre.x - closest.x, 0f, centre.z - closest.z);
            float distance = d.magnitude;
            float depth = distance < 1e-4f ? radius + 1f : radius - distance;
            if (depth <= deepest) continue;
            deepest = depth;
            push = distance < 1e-4f ? Vector3.zero : d / distance * (depth + 1e-3f);
        }
        _hits.Clear();
        return deepest;
    }
}
