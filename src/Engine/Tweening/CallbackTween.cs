/*
 * Runs an action through the tween machinery by giving a tween a duration and a completion
 * callback but no value to animate; Create reuses pooled instances and ReturnToPool stores them.
 */
namespace SunnyParcels.Engine.Tweening;

/// <summary>A tween that animates nothing: a delayed call, or a callback placed in a sequence.</summary>
internal sealed class CallbackTween : Tween
{
    private static readonly Stack<CallbackTween> _pool = new();

    private CallbackTween() { }

    internal static CallbackTween Create(float seconds, Action callback)
    {
        var tween = Tweens.Recycle && _pool.Count > 0 ? _pool.Pop() : new CallbackTween();
        // A popped instance may still carry its previous use's state, so reset comes before the
        // new settings.
        tween.ResetState();
        tween._duration = ClampDuration(seconds);
        tween._ease = Ease.Linear;
        tween._onComplete = callback;
        return tween;
    }

    internal static void Prewarm(int count)
    {
        while (_pool.Count < count) _pool.Push(new CallbackTween());
    }

    internal override void ReturnToPool()
    {
        // Once the pool is full, the instance is left to the garbage collector.
        if (_pool.Count < Tweens.PoolLimit) _pool.Push(this);
    }

    protected override void OnFirstStart() { }

    protected override void ApplyLoop(int loopIndex, float position) { }
}
