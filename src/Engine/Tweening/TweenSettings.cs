namespace SunnyParcels.Engine.Tweening;

/// <summary>Fluent options of a tween. Timing options only take effect before the tween starts.</summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> (negative counts as 0) before the first loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween._started && tween._parent == null) tween._delay = Tween.ClampDuration(seconds);
        else if (!tween._started) Log.Warning("Set a tween's delay before adding it to a sequence");
        return tween;
    }

    /// <summary><paramref name="loops"/> loops (-1: forever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween._started) return tween;
        if (tween._parent != null) { Log.Warning("Set a tween's loops before adding it to a sequence"); return tween; }
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease;
        return tween;
    }

    /// <summary>An ease with Back's overshoot (also the number of flashes, or Elastic's amplitude).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        tween._ease = ease;
        if (ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic) tween._amplitude = overshootOrAmplitude;
        else tween._overshoot = overshootOrAmplitude;
        return tween;
    }

    /// <summary>Elastic with an amplitude and period (0 picks the ease's own period).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween._ease = ease;
        tween._amplitude = amplitude;
        tween._period = period;
        return tween;
    }

    /// <summary>A custom curve from normalised time (0..1) to an eased fraction.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween._ease = Ease.INTERNAL_Custom;
        tween._customEase = curve;
        return tween;
    }

    /// <summary>Runs on the given clock: scaled game time, or real time when <paramref name="ignoreTimeScale"/>.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>
    /// Runs at a given point of the frame. Fixed tweens advance by the fixed step inside each fixed step; no fixed step
    /// runs while the time scale is 0, so a fixed tween waits then even when it ignores the time scale.
    /// </summary>
    public static T SetUpdate<T>(this T tween, UpdateType type, bool ignoreTimeScale = false) where T : Tween
    {
        Tweens.ChangeUpdateType(tween, type);
        tween._ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Kills the tween (without completing it) when <paramref name="sceneObject"/> is destroyed. Deactivating the object
    /// does not pause or kill it.
    /// </summary>
    public static T SetLink<T>(this T tween, SceneObject? sceneObject) where T : Tween
    {
        tween._link = sceneObject;
        return tween;
    }

    public static T SetLink<T>(this T tween, Component? component) where T : Tween => tween.SetLink(component?.SceneObject);

    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    /// <summary>After every update that changed the values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>At the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onStepComplete = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    /// <summary>When the tween is killed, also after completing.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }
}
