/*
 * Provides the float vector arithmetic for positions and directions, in the same pattern as
 * Vector2, with cross products, projection and rotation added. Static helpers return new vectors,
 * while Set, the indexer and the parameterless Normalize change the value in place. Angles are
 * returned in degrees, but RotateTowards takes its turn limit in radians and converts between the
 * two. The == operator allows a small distance, whereas Equals and GetHashCode use exact
 * components. Implicit conversions link it to Vector2 and to System.Numerics.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace SunnyParcels.Engine;

/// <summary>A three-component float vector. +x is east, +y is up, +z is north.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public float this[int index]
    {
        readonly get => index switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException("Invalid Vector3 index") };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector3 index");
            }
        }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;
    public readonly Vector3 normalized => Normalize(this);

    /// <summary>
    /// Overwrites this vector; the normalized property leaves it alone and returns a copy.
    /// </summary>
    public void Normalize() => this = Normalize(this);
    public void Set(float newX, float newY, float newZ) { x = newX; y = newY; z = newZ; }

    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.magnitude;
        // Lengths up to 0.00001 collapse to zero rather than being blown up into an arbitrary
        // direction.
        return m > 1e-5f ? v / m : zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;
    /// <summary>
    /// Order matters: swapping a and b flips the sign. Cross(forward, right) is up, and parallel
    /// inputs give zero.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    public static float SqrDistance(Vector3 a, Vector3 b) => (a - b).sqrMagnitude;
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));
    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Maths.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sqr = Dot(onNormal, onNormal);
        // float.Epsilon is the smallest positive float, so only an exactly zero squared length is
        // caught. Dividing by sqr means onNormal needs no unit length: (3, 4, 0) onto (2, 0, 0)
        // gives 6 / 4 of it, (3, 0, 0).
        return sqr < float.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sqr);
    }
    /// <summary>
    /// A zero normal projects to zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);
    /// <summary>
    /// The normal must have unit length, as nothing here divides by it. (1, -1, 0) against up has a
    /// dot of -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(direction, normal) * normal;

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sqr = v.sqrMagnitude;
        return sqr > maxLength * maxLength ? v / MathF.Sqrt(sqr) * maxLength : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sqr = d.sqrMagnitude;
        // Returning the target itself avoids overshoot and a division by zero. A negative step
        // never counts as arrived unless the points coincide, and it moves away.
        if (sqr == 0f || (maxDistanceDelta >= 0f && sqr <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sqr) * maxDistanceDelta;
    }

    /// <summary>Unsigned angle between two vectors, in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f) return 0f;
        // The clamp absorbs rounding that would take the ratio outside the range of Acos and yield
        // NaN.
        return MathF.Acos(Math.Clamp(Dot(from, to) / denominator, -1f, 1f)) * Maths.Rad2Deg;
    }

    /// <summary>Signed angle from one vector to another around an axis, in degrees.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        // A zero sign, from parallel vectors or an axis square to their cross product, counts as
        // positive; otherwise opposite vectors would report 0 instead of 180. Forward to right
        // around up gives +90.
        return angle * (sign == 0f ? 1f : sign);
    }

    /// <summary>
    /// Turns the direction and changes the length as two separate limits, so a vector can reach the
    /// target's length before its direction or the other way round.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentMag = current.magnitude, targetMag = target.magnitude;
        // A vector this short has no usable direction to turn, so the step becomes a straight move
        // bounded by the magnitude limit alone.
        if (currentMag < 1e-6f || targetMag < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        float angle = Angle(current, target) * Maths.Deg2Rad;
        float mag = Maths.MoveTowards(currentMag, targetMag, maxMagnitudeDelta);
        // The remaining turn fits in this step: take the target's direction exactly, but keep the
        // limited length.
        if (angle <= maxRadiansDelta) return target.normalized * mag;
        Vector3 axis = Cross(current, target);
        // Opposite vectors have no cross product to turn around, so any perpendicular axis must
        // do. Crossing with up fails when current is itself nearly vertical, hence right in that
        // case.
        if (axis.sqrMagnitude < 1e-12f) axis = Cross(current, MathF.Abs(current.y) < 0.99f * currentMag ? up : right);
        var q = Quaternion.AngleAxis(maxRadiansDelta * Maths.Rad2Deg, axis);
        // Normalizing first drops any length error from the rotation, so the result has the length
        // mag.
        return (q * current).normalized * mag;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 9.99999944e-11f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    /// <summary>
    /// Drops z without notice, and the reverse puts the second component in y, which is height: (3,
    /// 4) becomes (3, 4, 0), not a ground position.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    public static implicit operator System.Numerics.Vector3(Vector3 v) => new(v.x, v.y, v.z);
    public static implicit operator Vector3(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);
    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", x, y, z);
}
