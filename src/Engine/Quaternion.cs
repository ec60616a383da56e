/*
 * Stores a rotation as four floats and converts it to and from axis-angle, Euler angles, look
 * directions and basis vectors. Composition and vector rotation go through the two * operators,
 * which most builders and callers rely on having unit length, so results that could drift are
 * normalized before they are returned. A quaternion and its negation describe the same turn; Angle
 * and the blending methods allow for that by checking the sign of Dot. Degenerate input such as a
 * zero axis or zero length generally yields the identity instead of NaN.
 */
using System.Globalization;

namespace SunnyParcels.Engine;

/// <summary>
/// A rotation. Angles are in degrees. The frame is y-up with +z forward and +x right; a positive turn about y
/// takes forward toward right. Euler angles apply z, then x, then y.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// The default struct value has w = 0 and is not a rotation; start from identity instead.
    /// </summary>
    public float x;
    public float y;
    public float z;
    public float w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        if (n.sqrMagnitude == 0f) return identity;
        // A quaternion stores half the angle: 90 degrees about y gives (0, 0.7071, 0, 0.7071).
        float half = angle * Maths.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion qx = AngleAxis(x, Vector3.right), qy = AngleAxis(y, Vector3.up), qz = AngleAxis(z, Vector3.forward);
        // The rightmost factor acts first on a vector, which gives the order z, x, y; eulerAngles
        // reads angles back on the same assumption, so change both together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            // Rotation matrix elements of this quaternion (row, column).
            float xx = x * x, yy = y * y, zz = z * z;
            float xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
            float m12 = 2f * (yz - wx);
            // For this order m12 equals -sin(x). Rounding can push it just past 1, where Asin
            // would return NaN, hence the clamp.
            float sinX = Math.Clamp(-m12, -1f, 1f);
            float ex = MathF.Asin(sinX);
            float ey, ez;
            if (MathF.Abs(sinX) < 0.99999f)
            {
                float m02 = 2f * (xz + wy), m22 = 1f - 2f * (xx + yy);
                float m10 = 2f * (xy + wz), m11 = 1f - 2f * (xx + zz);
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // Within about 0.26 degrees of straight up or down, y and z turn about the same
                // line and only their combination is known. All of it goes to y, so Euler(90, 30,
                // 10) reads back as (90, 20, 0).
                float m20 = 2f * (xz - wy), m00 = 1f - 2f * (yy + zz);
                ey = MathF.Atan2(-m20, m00);
                ez = 0f;
            }
            return new Vector3(Wrap(ex * Maths.Rad2Deg), Wrap(ey * Maths.Rad2Deg), Wrap(ez * Maths.Rad2Deg));
        }
        set => this = Euler(value);
    }

    private static float Wrap(float degrees)
    {
        // The remainder keeps the sign of its input, so -30 needs the added 360 to become 330.
        // Values a hair below 360 snap to 0 so that rounding noise around zero does not read as a
        // full turn.
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 359.9999f ? 0f : degrees;
    }

    public readonly Quaternion normalized
    {
        get
        {
            float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return m < 1e-9f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float n = q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w;
        // Dividing the conjugate by the squared length makes this a true inverse even when q is
        // not unit length.
        return n < 1e-12f ? identity : new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q as equal, and the cap keeps Acos in its domain. A dot
        // of 0.7071 gives 45 * 2 = 90 degrees; anything under roughly 0.16 degrees reports 0.
        float dot = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Maths.Rad2Deg;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/>; a zero forward gives the identity.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(upwards, f);
        if (r.sqrMagnitude < 1e-12f)
        {
            // Looking straight along the up hint: any right axis perpendicular to forward will do.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.999f ? Vector3.up : Vector3.forward, f);
        }
        r = r.normalized;
        // f and r are perpendicular unit vectors, so u needs no normalizing. It may differ from
        // the up hint, which only fixes the roll.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d >= 0.999999f) return identity;
        if (d <= -0.999999f)
        {
            // Opposite vectors have no unique axis, so any perpendicular to a serves; crossing
            // with right fails when a lies along x, and up then takes over.
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product and 1 + cosine are in the proportion of the half-angle sine and
        // cosine, so normalizing finishes without trigonometry. Right to up gives (0, 0, 1, 1), a
        // 90 degree turn about z.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        // Columns of the rotation matrix are right, up and forward.
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        // Each branch solves first for a component known to be large, since s is four times it and
        // divides the others. A half turn about y has trace -1 and m11 = 1, so s = 4 and y = 1.
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return q.normalized;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Maths.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        // Close rotations make sin almost zero, so a normalized linear blend replaces the
        // division.
        if (cos > 0.9995f) return LerpUnclamped(a, b, t);
        float angle = MathF.Acos(cos);
        float sin = MathF.Sin(angle);
        float wa = MathF.Sin((1f - t) * angle) / sin, wb = MathF.Sin(t * angle) / sin;
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).normalized;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));

    private static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // Angle 0 returns the target, which avoids dividing by zero and closes the last tiny gap.
        // With 90 degrees to go and a step of 30, t is 1/3.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>
    /// Expands q into a rotation matrix and expects unit length; other lengths would distort v.
    /// </summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// Tolerant comparison, unlike Equals and GetHashCode, which use the exact components; hashed
    /// collections therefore follow the exact rule.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public readonly bool Equals(Quaternion other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
