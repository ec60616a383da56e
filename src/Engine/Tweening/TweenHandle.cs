namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// A tween kept past the statement that made it. Tweens are reused once they end (<see cref="Tweens.Recycle"/>), so a
/// bare <see cref="Tween"/> kept in a field could later control whatever tween took its object over; the handle
/// remembers which use of the object it was made for, and once that use is over it is inert: not active, and killing,
/// completing or pausing it does nothing. The default handle holds no tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _use;

    public TweenHandle(Tween? tween)
    {
        _tween = tween;
        _use = tween?._use ?? 0;
    }

    public static implicit operator TweenHandle(Tween? tween) => new(tween);

    /// <summary>The tween while this handle's use of it lasts (killed but not yet reused included), else null.</summary>
    public Tween? Tween => _tween != null && _tween._use == _use ? _tween : null;

    /// <summary>A tween was kept here (it may have ended, or been reused, since).</summary>
    public bool HasTween => _tween != null;

    /// <summary>The tween runs (not killed, not reused).</summary>
    public bool IsActive => Tween?.IsActive == true;

    public bool IsPlaying => Tween?.IsPlaying == true;

    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public void Complete() => Tween?.Complete();

    public void Pause() => Tween?.Pause();

    public void Play() => Tween?.Play();

    public override string ToString() => Tween is { } t ? $"tween {t.GetType().Name} (active {t.IsActive})" : "no tween";
}
