namespace SunnyParcels.Engine.Tweening;

/// <summary>Tweens of common properties. Each targets the object it animates, so <see cref="Tweens.Kill(object, bool)"/> finds it.</summary>
[ScriptReachable]
public static class TweenShortcuts
{
    // ---- transform: position ----

    // The accessors capture nothing: the transform (or material, camera) is handed to them, so making one of these
    // tweens allocates nothing once the tween pools are filled.
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).Position, static (o, _, v) => ((Transform)o).Position = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) => Axis(t, end, duration, 0, local: false);
    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) => Axis(t, end, duration, 1, local: false);
    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) => Axis(t, end, duration, 2, local: false);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).LocalPosition, static (o, _, v) => ((Transform)o).LocalPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) => Axis(t, end, duration, 0, local: true);
    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) => Axis(t, end, duration, 1, local: true);
    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) => Axis(t, end, duration, 2, local: true);

    // One axis of the (local) position, the others kept as they are at each update; the key names the axis.
    private static Tweener<float> Axis(Transform t, float end, float duration, int axis, bool local) =>
        Tweens.To(t, AxisKeys(axis, local), static (o, key) => AxisPosition((Transform)o, key)[AxisOf(key)],
            static (o, key, v) =>
            {
                var transform = (Transform)o;
                var position = AxisPosition(transform, key);
                position[AxisOf(key)] = v;
                if (key![0] == 'l') transform.LocalPosition = position;
                else transform.Position = position;
            }, end, duration).SetTarget(t);

    private static string AxisKeys(int axis, bool local) => (axis, local) switch
    {
        (0, false) => "x",
        (1, false) => "y",
        (2, false) => "z",
        (0, true) => "lx",
        (1, true) => "ly",
        _ => "lz",
    };

    private static int AxisOf(string? key) => key![^1] - 'x';

    private static Vector3 AxisPosition(Transform t, string? key) => key![0] == 'l' ? t.LocalPosition : t.Position;

    // ---- transform: rotation and scale ----

    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).Rotation, static (o, _, v) => ((Transform)o).Rotation = v, end, duration).SetTarget(t);

    // The shortest way to Euler angles is the rotation's own tween to them (as Tweens.ToRotation makes it), without its
    // closures; the angles as given keep them, in a method of their own (a closure's state is made on entry to the
    // method that declares what it captures).
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest ? t.TweenRotate(Quaternion.Euler(endEuler), duration) : EulerRotation(t, endEuler, duration, mode, local: false);

    /// <summary>The rotation turned the shortest way to <paramref name="end"/> by a tween that targets nothing: a kill of the transform's tweens leaves it.</summary>
    public static Tweener<Quaternion> TweenTurn(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).Rotation, static (o, _, v) => ((Transform)o).Rotation = v, end, duration);

    /// <summary><see cref="TweenTurn(Transform, Quaternion, float)"/> of a rigid body's rotation, in the frame's update.</summary>
    public static Tweener<Quaternion> TweenTurn(this Physics.Rigidbody body, Quaternion end, float duration) =>
        Tweens.To(body, null, static (o, _) => ((Physics.Rigidbody)o).Rotation, static (o, _, v) => ((Physics.Rigidbody)o).Rotation = v, end, duration);

    public static Tweener<Quaternion> TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).LocalRotation, static (o, _, v) => ((Transform)o).LocalRotation = v, end, duration).SetTarget(t);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Shortest ? t.TweenLocalRotate(Quaternion.Euler(endEuler), duration) : EulerRotation(t, endEuler, duration, mode, local: true);

    private static Tween EulerRotation(Transform t, Vector3 endEuler, float duration, RotateMode mode, bool local) =>
        (local ? Tweens.ToRotation(() => t.LocalRotation, v => t.LocalRotation = v, endEuler, duration, mode)
            : Tweens.ToRotation(() => t.Rotation, v => t.Rotation = v, endEuler, duration, mode)).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(t, null, static (o, _) => ((Transform)o).LocalScale, static (o, _, v) => ((Transform)o).LocalScale = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(Vector3.one * end, duration);

    // ---- punch and shake ----

    /// <summary>Knocks the local position towards <paramref name="punch"/> and lets it spring back.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(VibrationTween.Punch(t, VibrationTween.Part.LocalPosition, punch, duration, vibrato, elasticity)).SetTarget(t);

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(VibrationTween.Punch(t, VibrationTween.Part.LocalScale, punch, duration, vibrato, elasticity)).SetTarget(t);

    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Add(VibrationTween.Punch(t, VibrationTween.Part.LocalRotation, punch, duration, vibrato, elasticity)).SetTarget(t);

    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Add(VibrationTween.Shake(t, VibrationTween.Part.LocalPosition, strength, duration, vibrato, randomness, fadeOut)).SetTarget(t);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> Euler degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Add(VibrationTween.Shake(t, VibrationTween.Part.LocalRotation, strength, duration, vibrato, randomness, fadeOut)).SetTarget(t);

    // ---- paths ----

    public static PathTween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        TweenPath(t, waypoints.AsSpan(), duration, pathType);

    /// <summary>The path through waypoints the caller keeps (copied in: the span may change once this returns).</summary>
    public static PathTween TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Tweens.Add(PathTween.Create(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, waypoints, duration, pathType)).SetTarget(t);

    /// <summary>A path through waypoints for any position (a rigid body's, through its MovePosition).</summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        Tweens.Add(PathTween.Create(getter, setter, waypoints, duration, pathType));

    /// <summary>A rigid body along waypoints through MovePosition, advanced in the fixed step.</summary>
    public static PathTween TweenPath(this Physics.Rigidbody body, Vector3[] waypoints, float duration, PathType pathType = PathType.Linear) =>
        TweenPath(body, waypoints.AsSpan(), duration, pathType);

    /// <summary>The rigid body's path through waypoints the caller keeps (copied in).</summary>
    public static PathTween TweenPath(this Physics.Rigidbody body, ReadOnlySpan<Vector3> waypoints, float duration, PathType pathType = PathType.Linear) =>
        Tweens.Add(PathTween.Create(body, static o => ((Physics.Rigidbody)o).Position, static (o, v) => ((Physics.Rigidbody)o).MovePosition(v), waypoints, duration, pathType))
            .SetUpdate(UpdateType.Fixed).SetTarget(body);

    public static Tweener<Vector3> TweenMove(this Physics.Rigidbody body, Vector3 end, float duration) =>
        Tweens.To(() => body.Position, body.MovePosition, end, duration).SetUpdate(UpdateType.Fixed).SetTarget(body);

    // ---- materials and cameras ----

    public static Tweener<Color> TweenColor(this Material m, Color end, float duration) => m.TweenColor(end, "_Color", duration);

    public static Tweener<Color> TweenColor(this Material m, Color end, string property, float duration) =>
        Tweens.To(m, property, static (o, key) => ((Material)o).GetColor(key!), static (o, key, v) => ((Material)o).SetColor(key!, v), end, duration).SetTarget(m);

    public static Tweener<float> TweenFade(this Material m, float endAlpha, float duration) =>
        Tweens.To(m, null, static (o, _) => ((Material)o).Color.a, static (o, _, v) => ((Material)o).Color = ((Material)o).Color.WithAlpha(v), endAlpha, duration).SetTarget(m);

    public static Tweener<float> TweenFloat(this Material m, float end, string property, float duration) =>
        Tweens.To(m, property, static (o, key) => ((Material)o).GetFloat(key!), static (o, key, v) => ((Material)o).SetFloat(key!, v), end, duration).SetTarget(m);

    public static Tweener<float> TweenFieldOfView(this Camera c, float end, float duration) =>
        Tweens.To(c, null, static (o, _) => ((Camera)o).FieldOfView, static (o, _, v) => ((Camera)o).FieldOfView = v, end, duration).SetTarget(c);

    // ---- interface ----

    public static Tweener<float> TweenAlpha(this UI.CanvasGroup g, float end, float duration) =>
        Tweens.To(g, null, static (o, _) => ((UI.CanvasGroup)o).Alpha, static (o, _, v) => ((UI.CanvasGroup)o).Alpha = v, end, duration).SetTarget(g);

    /// <summary>The anchored position's y, its x kept as it is at each update.</summary>
    public static Tweener<float> TweenAnchoredY(this UI.RectTransform r, float end, float duration) =>
        Tweens.To(r, null, static (o, _) => ((UI.RectTransform)o).AnchoredPosition.y,
            static (o, _, v) =>
            {
                var rect = (UI.RectTransform)o;
                var position = rect.AnchoredPosition;
                position.y = v;
                rect.AnchoredPosition = position;
            }, end, duration).SetTarget(r);
}
