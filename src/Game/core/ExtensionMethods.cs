using System.Numerics;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;
using Quaternion = SunnyParcels.Engine.Quaternion;
using Vector2 = SunnyParcels.Engine.Vector2;
using Vector3 = SunnyParcels.Engine.Vector3;

namespace SunnyParcels.Game;

/// <summary>
/// Small shared helpers: per-frame smoothing of values and rotations, turning along a path, shuffles and random picks;
/// and helpers for configuration scripts (materials, joints, matrices, UI rectangles, development drawing, the clipboard).
/// Matrices are the engine's (<see cref="Transform.LocalToWorldMatrix"/>): points are row vectors, so the entry m(r, c)
/// of the usual column form is <c>M(c+1)(r+1)</c>, and the translation is the fourth row.
/// </summary>
[ScriptReachable]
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
    public static Tween? DoPathLookAt(this Rigidbody rb, int waypointIndex, IReadOnlyList<Vector3> waypoints, bool softenedTurn, float turnDelay) =>
        PathLookAt(rb, rb.Transform, waypointIndex, waypoints, softenedTurn, turnDelay);

    /// <summary>The same turn for a body without physics: the transform itself turns toward the path's next segment.</summary>
    public static Tween? DoPathLookAt(this Transform transform, int waypointIndex, IReadOnlyList<Vector3> waypoints, bool softenedTurn, float turnDelay) =>
        PathLookAt(null, transform, waypointIndex, waypoints, softenedTurn, turnDelay);

    // The turn of a walk's every waypoint: the tweens' accessors capture nothing, so a turn allocates nothing once the
    // tween pools are filled.
    private static Tween? PathLookAt(Rigidbody? rb, Transform transform, int waypointIndex,
        IReadOnlyList<Vector3> waypoints, bool softenedTurn, float turnDelay)
    {
        if (waypointIndex < 0 || waypointIndex >= waypoints.Count - 1) return null;
        Vector3 direction = waypoints[waypointIndex + 1] - waypoints[waypointIndex];
        direction.y = 0f;
        if (direction == Vector3.zero) return null;
        Quaternion target = Quaternion.LookRotation(direction.normalized, Vector3.up);
        if (softenedTurn)
        {
            // The shortest way to the target's angles, as a rotation tween by angles takes it.
            var end = Quaternion.Euler(target.eulerAngles);
            var turn = rb != null ? rb.TweenTurn(end, turnDelay) : transform.TweenTurn(end, turnDelay);
            return turn.SetLink(transform.SceneObject);
        }
        if (rb != null) rb.Rotation = target;
        else transform.Rotation = target;
        return null;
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

    /// <summary>The identity with m00 = cos, m02 = −sin, m20 = sin, m22 = cos (<paramref name="angle"/> in radians), in the engine's layout.</summary>
    public static Matrix4x4 CreateRotMatrixXZPlane(float angle)
    {
        var m = Matrix4x4.Identity;
        m.M11 = MathF.Cos(angle);
        m.M31 = -MathF.Sin(angle);
        m.M13 = MathF.Sin(angle);
        m.M33 = MathF.Cos(angle);
        return m;
    }

    /// <summary>The rotation that looks along the matrix's third axis with its second axis as up.</summary>
    public static Quaternion ExtractRotation(this Matrix4x4 m) =>
        Quaternion.LookRotation(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M21, m.M22, m.M23));

    /// <summary>The matrix's translation.</summary>
    public static Vector3 ExtractPosition(this Matrix4x4 m) => new(m.M41, m.M42, m.M43);

    /// <summary>The lengths of the matrix's three axes.</summary>
    public static Vector3 ExtractScale(this Matrix4x4 m) =>
        new(new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length(), new System.Numerics.Vector3(m.M21, m.M22, m.M23).Length(),
            new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length());

    // ---- materials ----

    /// <summary>Each shared material used by the renderers of <paramref name="obj"/> and its descendants (hidden ones too), with the renderers using it.</summary>
    public static Dictionary<Material, HashSet<Renderer>> ResolveSharedMaterials(this SceneObject obj)
    {
        var map = new Dictionary<Material, HashSet<Renderer>>();
        foreach (var renderer in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var material = renderer.SharedMaterial;
            if (material == null) continue;
            if (!map.TryGetValue(material, out var users)) map[material] = users = new HashSet<Renderer>();
            users.Add(renderer);
        }
        return map;
    }

    /// <summary>Gives the renderers under <paramref name="obj"/> one copy of each material they share; returns the copies.</summary>
    public static List<Material> InstantiateSharedMaterials(this SceneObject obj)
    {
        var copies = new List<Material>();
        foreach (var (material, users) in obj.ResolveSharedMaterials())
        {
            var copy = new Material(material);
            foreach (var renderer in users) renderer.SharedMaterial = copy;
            copies.Add(copy);
        }
        return copies;
    }

    // ---- physics ----

    /// <summary>Sets the joint's x, y and z motion to <paramref name="motion"/>.</summary>
    public static void SetMotion(this ConfigurableJoint joint, ConfigurableJointMotion motion)
    {
        joint.XMotion = motion;
        joint.YMotion = motion;
        joint.ZMotion = motion;
    }

    /// <summary>Over the mesh renderers under <paramref name="parent"/>: the highest (position + extent) minus the lowest (position − extent) along the axis.</summary>
    public static float GetAxisSize(this Transform parent, Axis axis)
    {
        int i = (int)axis;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var renderer in parent.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            float at = renderer.Transform.Position[i], extent = renderer.WorldBounds.Extents[i];
            min = MathF.Min(min, at - extent);
            max = MathF.Max(max, at + extent);
        }
        return max >= min ? max - min : 0f;
    }

    // ---- UI rectangles ----

    /// <summary>
    /// Changes the pivot without moving the rectangle: the pivot's point moves over the rectangle (scaled and turned like
    /// it), less what the anchors' reference point, which follows the pivot between stretched anchors, moves by itself.
    /// </summary>
    public static void SetPivot(this RectTransform rect, Vector2 pivot)
    {
        Vector2 size = rect.Rect.size;
        Vector2 delta = pivot - rect.Pivot;
        Vector2 scale = rect.LocalScale;
        var shift = Quaternion.Euler(0f, 0f, rect.Rotation) * new Vector3(delta.x * size.x * scale.x, delta.y * size.y * scale.y, 0f);
        var parent = rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        Vector2 parentSize = parent != null ? parent.Rect.size : Vector2.zero;
        Vector2 span = rect.AnchorMax - rect.AnchorMin;
        rect.Pivot = pivot;
        rect.AnchoredPosition += new Vector2(shift.x - delta.x * span.x * parentSize.x, shift.y - delta.y * span.y * parentSize.y);
    }

    public static void SetLeft(this RectTransform rect, float left) => rect.OffsetMin = new Vector2(left, rect.OffsetMin.y);

    public static void SetRight(this RectTransform rect, float right) => rect.OffsetMax = new Vector2(-right, rect.OffsetMax.y);

    public static void SetTop(this RectTransform rect, float top) => rect.OffsetMax = new Vector2(rect.OffsetMax.x, -top);

    public static void SetBottom(this RectTransform rect, float bottom) => rect.OffsetMin = new Vector2(rect.OffsetMin.x, bottom);

    /// <summary>The anchored position for <paramref name="to"/> that puts its centre over the centre of <paramref name="from"/> on screen.</summary>
    public static Vector2 SwitchToRectTransform(this RectTransform from, RectTransform to)
    {
        Vector2 screen = from.ToScreen(from.Rect.center);
        if (!to.ScreenPointToLocalPoint(screen, out var local)) return to.AnchoredPosition;
        // A local point of "to" is relative to its pivot; turned and scaled like "to" itself, it moves the anchored position.
        var offset = local - to.Rect.center;
        Vector2 scale = to.LocalScale;
        var moved = Quaternion.Euler(0f, 0f, to.Rotation) * new Vector3(offset.x * scale.x, offset.y * scale.y, 0f);
        return to.AnchoredPosition + new Vector2(moved.x, moved.y);
    }

    /// <summary>
    /// Makes every UI graphic under <paramref name="parent"/> transparent, then fades each back to its opacity over
    /// <paramref name="duration"/>; <paramref name="onComplete"/> runs as each fade ends.
    /// </summary>
    public static void DOMakeAllChildrenAppear(this Transform parent, float duration, Ease easing, Action? onComplete)
    {
        foreach (var graphic in parent.SceneObject.GetComponentsInChildren<Graphic>())
        {
            var g = graphic;
            float alpha = g.Color.a;
            g.Color = WithAlpha(g.Color, 0f);
            var fade = Tweens.To(() => g.Color.a, a => g.Color = WithAlpha(g.Color, a), alpha, duration).SetEase(easing).SetLink(g.SceneObject);
            if (onComplete != null) fade.OnComplete(onComplete);
        }
    }

    private static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    // ---- development drawing ----

    public const int DiscSegments = 360;

    /// <summary>A circle of one-degree segments in the horizontal plane.</summary>
    public static void DrawDiscXZ(Vector3 position, float radius) =>
        DrawCircle(a => position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius, 1);

    /// <summary>A circle of one-degree segments in the vertical x-y plane.</summary>
    public static void DrawDiscXY(Vector3 position, float radius) =>
        DrawCircle(a => position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius, 1);

    /// <summary>A dashed horizontal circle: every other one-degree segment.</summary>
    public static void DrawDiscDashes(Vector3 position, float radius) =>
        DrawCircle(a => position + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius, 2);

    /// <summary>A horizontal circle of one-degree segments placed by <paramref name="matrix"/>.</summary>
    public static void DrawDisc(Matrix4x4 matrix, float radius) => DrawCircle(a =>
    {
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), matrix);
        return new Vector3(p.X, p.Y, p.Z);
    }, 1);

    private static void DrawCircle(Func<float, Vector3> at, int step)
    {
        if (!DebugLines.HasListeners) return;
        for (int i = 0; i < DiscSegments; i += step)
            DebugLines.Line(at(i * Maths.Deg2Rad), at((i + 1) * Maths.Deg2Rad), Color.white);
    }

    // ---- system ----

    /// <summary>Puts the text into the clipboard (the desktop's in a window).</summary>
    public static void CopyToClipboard(string text) => Application.Clipboard.SetText(text ?? "");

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
