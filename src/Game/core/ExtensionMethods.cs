using System.Numerics;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;
using Quaternion = SunnyParcels.Engine.Quaternion;
using Vector2 = SunnyParcels.Engine.Vector2;
using Vector3 = SunnyParcels.Engine.Vector3;

namespace SunnyParcels.Game;

/// <summary>Small shared helpers: per-frame smoothing of values and rotations, turning along a path, shuffles and random picks.</summary>
public static class ExtensionMethods
{
    /// <summary>Moves <paramref name="before"/> toward <paramref name="after"/> by at most <paramref name="maxSpeed"/> units per second.</summary>
    public static float RemoveJitters(this float before, float after, float maxSpeed)
    {
        float step = maxSpeed * GameTime.DeltaTime;
        if (MathF.Abs(after - before) <= step) return after;
        return before < after ? before + step : before - step;
    }

    /// <summary>Moves a 2D point toward another by at most <paramref name="threshold"/> units per second.</summary>
    public static Vector2 RemoveJitters(this Vector2 before, Vector2 after, float threshold)
    {
        float step = threshold * GameTime.DeltaTime;
        Vector2 delta = after - before;
        float distance = delta.magnitude;
        if (distance <= step) return after;
        return before + delta * (step / distance);
    }

    /// <summary>
    /// Turns <paramref name="before"/> toward <paramref name="after"/> by at most <paramref name="maxAngularSpeed"/> degrees per
    /// second. The turn takes the short way round whatever the signs of the two quaternions.
    /// </summary>
    public static Quaternion RemoveJitters(this Quaternion before, Quaternion after, float maxAngularSpeed)
    {
        float step = maxAngularSpeed * GameTime.DeltaTime;
        Quaternion d = after * Quaternion.Inverse(before);
        if (d.w < 0f) d = new Quaternion(-d.x, -d.y, -d.z, -d.w);
        float w = Math.Clamp(d.w, -1f, 1f);
        float theta = 2f * MathF.Acos(w) * Maths.Rad2Deg;
        if (theta <= step) return after;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (s < 1e-6f) return after;
        var axis = new Vector3(d.x / s, d.y / s, d.z / s);
        return Quaternion.AngleAxis(step, axis) * before;
    }

    /// <summary>An angle moved the short way toward another by at most <paramref name="maxAngularSpeed"/> degrees per second; not wrapped.</summary>
    public static float RemoveJittersAngles(this float before, float after, float maxAngularSpeed)
    {
        float step = maxAngularSpeed * GameTime.DeltaTime;
        return before + Math.Clamp(Maths.DeltaAngle(before, after), -step, step);
    }

    /// <summary>Turns a body toward the waypoint after <paramref name="waypointIndex"/>, at once or softened over <paramref name="turnDelay"/> seconds.</summary>
    public static void DoPathLookAt(this Rigidbody rb, int waypointIndex, IReadOnlyList<Vector3> waypoints, bool softenedTurn, float turnDelay)
    {
        if (waypointIndex < 0 || waypointIndex >= waypoints.Count - 1) return;
        Vector3 direction = waypoints[waypointIndex + 1] - waypoints[waypointIndex];
        if (direction == Vector3.zero) return;
        Quaternion target = Quaternion.LookRotation(direction.normalized, rb.Transform.Up);
        if (softenedTurn)
            Tweens.ToRotation(() => rb.Rotation, q => rb.Rotation = q, target.eulerAngles, turnDelay, RotateMode.Shortest)
                .SetLink(rb.SceneObject);
        else
            rb.Rotation = target;
    }

    /// <summary>A forward Fisher-Yates shuffle drawing from the caller's generator (count − 1 draws).</summary>
    public static void Shuffle<T>(this IList<T> list, Random rand)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = rand.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static void Shuffle<T>(this IList<T> list) => list.Shuffle(new Random());

    /// <summary>A uniformly drawn item; the type's default for an empty list, the only item without a draw for a list of one.</summary>
    public static T? RandomItem<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0) return default;
        if (list.Count == 1) return list[0];
        return list[Rand.Range(0, list.Count)];
    }

    public static T RandomEnumItem<T>() where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        return values[Rand.Range(0, values.Length)];
    }

    public static void SetLayerRecursively(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    public static void SetTagRecursively(this SceneObject obj, string tag)
    {
        obj.Tag = tag;
        foreach (var child in obj.Transform.Children) child.SceneObject.SetTagRecursively(tag);
    }

    /// <summary>The angle from <paramref name="forward"/> to <paramref name="target"/> in radians, and the target's side along <paramref name="normal"/>.</summary>
    public static RotationAngleData GetRotationAngle(Vector3 forward, Vector3 normal, Vector3 target)
    {
        float angle = MathF.Acos(Vector3.Dot(forward, target));
        float side = Vector3.Dot(normal, target);
        return new RotationAngleData { Angle = float.IsNaN(angle) ? 0f : angle, Side = float.IsNaN(side) ? 0f : side };
    }

    public static RotationAngleData GetRotationAngle(Vector3 forward, Vector3 target)
    {
        float angle = MathF.Acos(Vector3.Dot(forward, target));
        return new RotationAngleData { Angle = float.IsNaN(angle) ? 0f : angle };
    }

    /// <summary>A rotation about the vertical axis by <paramref name="angle"/> radians, as a matrix (row-major m00..m33).</summary>
    public static Matrix4x4 CreateRotMatrixXZPlane(float angle)
    {
        var m = Matrix4x4.Identity;
        m.M11 = MathF.Cos(angle);
        m.M13 = -MathF.Sin(angle);
        m.M31 = MathF.Sin(angle);
        m.M33 = MathF.Cos(angle);
        return m;
    }

    public static Vector2 Vector3ToVector2(this Vector3 v) => new(v.z, v.x);

    public static Vector3 Vector2ToVector3(this Vector2 v) => new(v.y, 0f, v.x);

    public static void LogColored(object content, string colour) => SunnyParcels.Engine.Diagnostics.Log.Info("<color=" + colour + ">" + content + "</color>");

    public static void Log<T>(this IEnumerable<T> list)
    {
        int index = 0;
        foreach (var item in list) SunnyParcels.Engine.Diagnostics.Log.Info("ts[" + index++ + "] : " + item);
    }

    public static List<Transform> ToTransformList<T>(this IEnumerable<T> list) where T : Component => list.Select(c => c.Transform).ToList();

    public static List<SceneObject> ToGameObjectList<T>(this IEnumerable<T> list) where T : Component => list.Select(c => c.SceneObject).ToList();

    public static List<T> ToComponentList<T>(this IEnumerable<SceneObject> list) where T : class =>
        list.Select(o => o.GetComponent<T>()).OfType<T>().ToList();
}
