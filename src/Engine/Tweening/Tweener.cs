namespace SunnyParcels.Engine.Tweening;

/// <summary>A tween of one value, read through a getter when it starts and written through a setter every update.</summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private static readonly Stack<Tweener<T>> _pool = new();
    private Func<T>? _getter;
    private Action<T>? _setter;
    // Or, for the shortcuts, an owner and a key handed to static accessors: no closure is made for those tweens.
    private object? _owner;
    private string? _key;
    private Func<object, string?, T>? _ownerGetter;
    private Action<object, string?, T>? _ownerSetter;
    // Or, for a tween that only reports its value (Tweens.Value), the value last written, read back as the getter.
    private bool _reportsOnly;
    private T _reported;
    private T _start, _end, _change;
    private bool _relative;
    private bool _hasFrom;
    private T _from;

    private Tweener() { }

    public T StartValue => _start;
    public T EndValue => _end;

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        Tweener<T> tween;
        if (Tweens.Recycle && _pool.Count > 0) tween = _pool.Pop();
        else tween = new Tweener<T>();
        tween.ResetState();
        tween._getter = getter;
        tween._setter = setter;
        tween._end = endValue;
        tween._duration = ClampDuration(duration);
        return tween;
    }

    /// <summary>A tween of a value of <paramref name="owner"/> read and written by accessors that capture nothing.</summary>
    internal static Tweener<T> Create(object owner, string? key, Func<object, string?, T> getter, Action<object, string?, T> setter, T endValue, float duration)
    {
        var tween = Create(null!, null!, endValue, duration);
        tween._owner = owner;
        tween._key = key;
        tween._ownerGetter = getter;
        tween._ownerSetter = setter;
        return tween;
    }

    /// <summary>A tween from <paramref name="from"/> that hands each value to <paramref name="onValue"/> (no getter, no closure).</summary>
    internal static Tweener<T> CreateReporting(T from, Action<T> onValue, T endValue, float duration)
    {
        var tween = Create(null!, onValue, endValue, duration);
        tween._reportsOnly = true;
        tween._reported = from;
        return tween;
    }

    private bool CanAccess => _ownerGetter != null ? _owner != null && _ownerSetter != null : (_reportsOnly || _getter != null) && _setter != null;

    private T Read() => _ownerGetter != null ? _ownerGetter(_owner!, _key) : _reportsOnly ? _reported : _getter!();

    private void Write(T value)
    {
        if (_ownerSetter != null) _ownerSetter(_owner!, _key, value);
        else
        {
            if (_reportsOnly) _reported = value;
            _setter!(value);
        }
    }

    internal static void Prewarm(int count)
    {
        while (_pool.Count < count) _pool.Push(new Tweener<T>());
    }

    internal override void ReturnToPool()
    {
        if (_pool.Count < Tweens.PoolLimit) _pool.Push(this);
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (!_started) _relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="from"/> (set at once) and goes to the value the getter gives now.</summary>
    public Tweener<T> From(T from)
    {
        if (_started || !CanAccess) return this;
        _end = Read();
        _hasFrom = true;
        _from = from;
        Write(from);
        return this;
    }

    protected override void OnFirstStart()
    {
        var math = TweenMath<T>.Instance;
        _start = _hasFrom ? _from : Read();
        if (_relative) _end = math.Add(_start, _end);
        _change = math.Difference(_start, _end);
    }

    protected override void ApplyLoop(int loopIndex, float position)
    {
        float eased = EasedFraction(loopIndex, position);
        T value = eased == 1f ? _end : eased == 0f ? _start : TweenMath<T>.Instance.Lerp(_start, _end, eased);
        Write(value);
    }

    protected override void OnLoopWrapped(int completedLoop)
    {
        if (_loopType != LoopType.Incremental) return;
        var math = TweenMath<T>.Instance;
        _start = _end;
        _end = math.Add(_end, _change);
    }

    internal override void ResetState()
    {
        base.ResetState();
        _owner = null;
        _key = null;
        _ownerGetter = null;
        _ownerSetter = null;
        _relative = _hasFrom = _reportsOnly = false;
        _start = _end = _change = _from = _reported = default;
    }

    protected override void OnKilled()
    {
        _getter = null;
        _setter = null;
        _owner = null;
        _key = null;
        _ownerGetter = null;
        _ownerSetter = null;
    }
}
