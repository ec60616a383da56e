namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Makes and runs tweens, sequences and delayed calls. The frame hooks advance them: normal tweens after Update and the
/// routines (scaled ones first, then unscaled), late tweens after LateUpdate, fixed tweens inside each fixed step.
/// Tweens do not look at whether their objects are active: a tween on an inactive object keeps running, linked or not;
/// <see cref="TweenSettings.SetLink{T}(T, SceneObject)"/> kills it when the object is destroyed.
/// Running tweens allocate nothing per frame.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween>[] _running = [new(256), new(64), new(64)];
    private static bool _installed;

    /// <summary>The ease of tweens that set none: OutQuad.</summary>
    [ScriptReachable]
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
    [ScriptReachable]
    public static UpdateType DefaultUpdateType { get; set; } = UpdateType.Normal;

    /// <summary>
    /// Reuse ended tweens (floats, vectors and delayed calls) for new ones, so running and making tweens allocates
    /// nothing once the pools are filled. On by default; a tween kept for later is kept as a <see cref="TweenHandle"/>.
    /// </summary>
    [ScriptHidden]
    public static bool Recycle { get; set; } = true;
    internal static int PoolLimit { get; private set; } = StandardPoolLimit;

    private const int StandardPoolLimit = 1024;

    /// <summary>Hooks the tween updates into the frame (done by the first tween too).</summary>
    [ScriptHidden]
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        FrameHooks.Add(FramePhase.FixedStep, RunFixed);
        FrameHooks.Add(FramePhase.Update, RunNormal);
        FrameHooks.Add(FramePhase.LateUpdate, RunLate);
    }

    /// <summary>Makes room for <paramref name="tweens"/> running tweens (and, with recycling, as many pooled ones) up front.</summary>
    [ScriptHidden]
    public static void SetCapacity(int tweens, int sequences = 0)
    {
        tweens = Math.Max(0, tweens);
        if (_running[0].Capacity < tweens) _running[0].Capacity = tweens;
        PoolLimit = Math.Max(PoolLimit, tweens + sequences);
        if (!Recycle) return;
        Tweener<float>.Prewarm(tweens / 4);
        Tweener<Vector3>.Prewarm(tweens / 2);
        CallbackTween.Prewarm(tweens / 4);
    }

    /// <summary>Tweens running on their own (not inside sequences).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var list in _running)
                foreach (var t in list)
                    if (t._active) n++;
            return n;
        }
    }

    // ---- making ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) => Add(Tweener<float>.Create(getter, setter, endValue, duration));
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) => Add(Tweener<int>.Create(getter, setter, endValue, duration));
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Add(Tweener<Vector2>.Create(getter, setter, endValue, duration));
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Add(Tweener<Vector3>.Create(getter, setter, endValue, duration));
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Add(Tweener<Vector4>.Create(getter, setter, endValue, duration));
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Add(Tweener<Color>.Create(getter, setter, endValue, duration));

    /// <summary>A value of <paramref name="owner"/> through accessors that capture nothing (the shortcuts: no closure per tween).</summary>
    internal static Tweener<T> To<T>(object owner, string? key, Func<object, string?, T> getter, Action<object, string?, T> setter, T endValue, float duration) where T : struct =>
        Add(Tweener<T>.Create(owner, key, getter, setter, endValue, duration));

    /// <summary>A rotation the shortest way round.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Add(Tweener<Quaternion>.Create(getter, setter, endValue, duration));

    /// <summary>A rotation by Euler angles: the shortest way (<see cref="RotateMode.Shortest"/>) or the angles as given.</summary>
    public static Tween ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        if (mode == RotateMode.Shortest) return To(getter, setter, Quaternion.Euler(endEuler), duration);
        return To(() => getter().eulerAngles, v => setter(Quaternion.Euler(v)), endEuler, duration);
    }

    /// <summary>One component (0 x, 1 y) of a vector value, the other kept as it is at each update.</summary>
    public static Tweener<float> ToAxis(Func<Vector2> getter, Action<Vector2> setter, float endValue, int axis, float duration) =>
        To(() => getter()[axis], v => { var value = getter(); value[axis] = v; setter(value); }, endValue, duration);

    /// <summary>One component (0 x, 1 y, 2 z) of a vector value, the others kept as they are at each update.</summary>
    public static Tweener<float> ToAxis(Func<Vector3> getter, Action<Vector3> setter, float endValue, int axis, float duration) =>
        To(() => getter()[axis], v => { var value = getter(); value[axis] = v; setter(value); }, endValue, duration);

    /// <summary>A tween of a float from one value to another that only reports it (no getter).</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Add(Tweener<float>.CreateReporting(from, onValue, to, duration));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (0: next frame, never in this one). Real time by default.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = true)
    {
        var tween = CallbackTween.Create(seconds, action);
        tween._ignoreTimeScale = ignoreTimeScale;
        return Add(tween);
    }

    [ScriptReachable]
    public static Sequence Sequence()
    {
        var sequence = global::SunnyParcels.Engine.Tweening.Sequence.Create();
        sequence.ResetSequence();
        return Add(sequence);
    }

    /// <summary>A tween built elsewhere (shake, punch, path) joins the running list.</summary>
    internal static T Add<T>(T tween) where T : Tween
    {
        Install();
        tween._createdFrame = GameTime.FrameCount;
        tween._updateType = DefaultUpdateType;
        tween._queued = true;
        _running[(int)tween._updateType].Add(tween);
        return tween;
    }

    /// <summary>Moves a tween that has not run yet to another update list.</summary>
    internal static void ChangeUpdateType(Tween tween, UpdateType type)
    {
        if (tween._updateType == type) return;
        if (tween._queued && tween._parent == null)
        {
            _running[(int)tween._updateType].Remove(tween);
            _running[(int)type].Add(tween);
        }
        tween._updateType = type;
    }

    // ---- control by target ----

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var list in _running)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t._active && t._parent == null && Equals(t.Target, target)) { t.Kill(complete); n++; }
            }
        return n;
    }

    /// <summary>
    /// Kills every running tween linked to <paramref name="sceneObject"/> that has not ended (as its destruction would);
    /// returns how many.
    /// For objects that are hidden and kept for reuse instead of destroyed.
    /// </summary>
    [ScriptHidden]
    public static int KillLinked(SceneObject sceneObject)
    {
        int n = 0;
        foreach (var list in _running)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t._active && !t._completed && t._parent == null && t._link == sceneObject) { t.Kill(); n++; }
            }
        return n;
    }

    /// <summary>Completes every running tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Complete(object target)
    {
        int n = 0;
        foreach (var list in _running)
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t._active && t._parent == null && Equals(t.Target, target)) { t.Complete(); n++; }
            }
        return n;
    }

    public static bool IsTweening(object target, bool alsoPaused = false)
    {
        foreach (var list in _running)
            foreach (var t in list)
                if (t._active && t._parent == null && !t._completed && (alsoPaused || t._playing) && Equals(t.Target, target)) return true;
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var list in _running)
            for (int i = 0; i < list.Count; i++)
                if (list[i]._active && list[i]._parent == null) list[i].Kill(complete);
    }

    /// <summary>Forgets every tween without callbacks (engine reset).</summary>
    [ScriptHidden]
    public static void Clear()
    {
        foreach (var list in _running)
        {
            foreach (var t in list) t.KillSilently();
            list.Clear();
        }
        DefaultEase = Ease.OutQuad;
        DefaultUpdateType = UpdateType.Normal;
        Recycle = true;
        PoolLimit = StandardPoolLimit;
    }

    // ---- running ----

    private static void RunNormal() => Run(UpdateType.Normal, GameTime.FrameDeltaTime, GameTime.UnscaledDeltaTime);
    private static void RunLate() => Run(UpdateType.Late, GameTime.FrameDeltaTime, GameTime.UnscaledDeltaTime);
    private static void RunFixed() => Run(UpdateType.Fixed, GameTime.FixedDeltaTime, GameTime.FixedDeltaTime);

    private static void Run(UpdateType type, float scaledDelta, float unscaledDelta)
    {
        var list = _running[(int)type];
        int count = list.Count;
        int frame = GameTime.FrameCount;
        for (int pass = 0; pass < 2; pass++)
        {
            bool unscaled = pass == 1;
            float dt = unscaled ? unscaledDelta : scaledDelta;
            for (int i = 0; i < count; i++)
            {
                var t = list[i];
                if (!t._active || t._ignoreTimeScale != unscaled || t._createdFrame == frame || t._parent != null) continue;
                if (t._link != null && t._link.IsDestroyed) { t.Kill(); continue; }
                try { t.Advance(dt); }
                catch (Exception e)
                {
                    Log.Error($"Tween failed and was killed: {e}");
                    t.KillSilently();
                }
            }
        }
        Compact(list);
    }

    private static void Compact(List<Tween> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var t = list[read];
            if (t._active && t._parent == null) list[write++] = t;
            else
            {
                t._queued = false;
                if (!t._active && t._parent == null) Recycled(t);
            }
        }
        if (write < list.Count) list.RemoveRange(write, list.Count - write);
    }

    /// <summary>
    /// An ended tween is done with: the handles made for this use of it go inert, and with recycling on it waits in its
    /// pool for a new one. Called once the tween is in no running list and belongs to no sequence.
    /// </summary>
    internal static void Recycled(Tween t)
    {
        if (t._pooled || !Recycle) return;
        t._use++;
        t._pooled = true;
        t.ReturnToPool();
    }
}
