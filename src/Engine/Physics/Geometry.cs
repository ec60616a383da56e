/*
 * Finds nearest points on segments, boxes and triangles, and where a ray first meets a sphere,
 * box, capsule or triangle. The methods work on plain vectors and keep no state, so they may be
 * called in any order. PhysicsWorld.RayShape picks the ray test for a cast without a radius. The
 * ray tests take t as a multiple of the direction, so it is a distance only when the direction has
 * unit length. The capsule test builds on the segment and sphere methods.
 */
namespace SunnyParcels.Engine.Physics;

/// <summary>Nearest points and ray hits of primitive shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Projects p onto the line through a and b, then clamps to the ends. On one axis with a = 0, b
    /// = 4 and p = 5, t is 20 / 16, clamped to 1, so the answer is b.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len = Vector3.Dot(ab, ab);
        // A segment of almost no length counts as the point a, which keeps the division below away
        // from zero.
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Turns p into the box's own axes, clamps it there and turns it back, so a point inside comes
    /// back as itself up to rounding. The half sizes must not be negative, because Math.Clamp
    /// throws when its minimum is above its maximum.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, Vector3 center, Vector3 half, Quaternion rotation)
    {
        Vector3 local = Quaternion.Inverse(rotation) * (p - center);
        local = new Vector3(Math.Clamp(local.x, -half.x, half.x), Math.Clamp(local.y, -half.y, half.y), Math.Clamp(local.z, -half.z, half.z));
        return center + rotation * local;
    }

    /// <summary>Nearest point on a triangle (Ericson's region test).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners and edges are ruled out before the face. Here p lies behind a along both edges,
        // so a is nearest.
        if (d1 <= 0f && d2 <= 0f) return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        // vc, and vb and va below, are the unscaled weights of c, b and a. A weight of zero or
        // less puts p on or beyond the edge opposite that corner, and the other two tests check
        // that p lies between that edge's ends.
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Solves for s along the first segment, then for the t along the second that suits it. When t
    /// has to be clamped to an end, s is solved again for that end. Either segment may be a single
    /// point.
    /// </summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t follows
                // from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Ray against a sphere from outside; false when the ray starts inside or misses.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t)
    {
        t = 0f;
        Vector3 m = o - center;
        // For a unit direction the hits solve t * t + 2bt + c = 0. A ray aimed at the centre from
        // 5 away with radius 1 has b = -5 and c = 24, so disc is 1 and t is 4.
        float b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f) return false;
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Ray against an oriented box from outside, with the face normal.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 center, Vector3 half, Quaternion rotation, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.zero;
        Quaternion inv = Quaternion.Inverse(rotation);
        Vector3 lo = inv * (o - center), ld = inv * d;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float origin = lo[i], dir = ld[i], h = half[i];
            // A ray parallel to two faces never crosses them: it misses when it starts outside
            // them, and otherwise they do not narrow the range.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < -h || origin > h) return false;
                continue;
            }
            float t1 = (-h - origin) / dir, t2 = (h - origin) / dir;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The ray is inside the box once it has entered between all three pairs of faces, so
            // the latest entry gives both the hit and the face normal.
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0 || tMin < 0f) return false; // starts inside
        var n = Vector3.zero;
        n[axis] = sign;
        normal = rotation * n;
        t = tMin;
        return true;
    }

    /// <summary>Ray against a capsule from outside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = Vector3.zero;
        Vector3 closest = ClosestOnSegment(o, a, b);
        if ((o - closest).sqrMagnitude <= radius * radius) return false;
        Vector3 axis = b - a;
        float len = axis.magnitude;
        bool hit = false;
        if (len > 1e-6f)
        {
            Vector3 n = axis / len;
            Vector3 m = o - a;
            // Removing the parts along the axis leaves a ray against a circle of the capsule's
            // radius.
            Vector3 dp = d - n * Vector3.Dot(d, n), mp = m - n * Vector3.Dot(m, n);
            float qa = Vector3.Dot(dp, dp), qb = 2f * Vector3.Dot(dp, mp), qc = Vector3.Dot(mp, mp) - radius * radius;
            float disc = qb * qb - 4f * qa * qc;
            if (qa > 1e-12f && disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                if (tc >= 0f)
                {
                    float along = Vector3.Dot(m + d * tc, n);
                    // The cylinder counts only between the two end centres; past them the spheres
                    // below decide.
                    if (along >= 0f && along <= len) { t = tc; hit = true; }
                }
            }
        }
        if (RaySphere(o, d, a, radius, out float ta) && ta < t) { t = ta; hit = true; }
        if (RaySphere(o, d, b, radius, out float tb) && tb < t) { t = tb; hit = true; }
        if (!hit) return false;
        Vector3 p = o + d * t;
        normal = (p - ClosestOnSegment(p, a, b)).normalized;
        return true;
    }

    /// <summary>Ray against a triangle, either side.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        normal = Vector3.Cross(e1, e2).normalized;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant is near zero when the ray runs parallel to the triangle or the triangle
        // has no area.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        if (Vector3.Dot(normal, d) > 0f) normal = -normal; // face the ray
        return true;
    }
}
