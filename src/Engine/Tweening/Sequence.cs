namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Children stop running on their own once added; the sequence drives
/// them, so their update type and time-scale options no longer count. Build it before it starts (the frame after it was
/// made); later changes are ignored with a warning. A child that loops forever plays one loop inside a sequence.
/// Its ease is Linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private static readonly Stack<Sequence> _pool = new();
    private readonly List<Tween> _children = new();
    private readonly List<float> _startTimes = new();
    private float _lastAppendStart; // where the last appended child began (Join places there)
    private float _appendTime;      // where the next Append goes

    private Sequence() { _ease = Ease.Linear; }

    internal static Sequence Create() => Tweens.Recycle && _pool.Count > 0 ? _pool.Pop() : new Sequence();

    // The children go with the sequence; one still in a running list (made this frame) is put away from there.
    internal override void ReturnToPool()
    {
        foreach (var child in _children)
        {
            child._parent = null;
            if (!child._queued) Tweens.Recycled(child);
        }
        _children.Clear();
        _startTimes.Clear();
        if (_pool.Count < Tweens.PoolLimit) _pool.Push(this);
    }

    public int ChildCount => _children.Count;

    internal void ResetSequence()
    {
        ResetState();
        _ease = Ease.Linear;
        _children.Clear();
        _startTimes.Clear();
        _lastAppendStart = _appendTime = 0f;
    }

    /// <summary>Adds <paramref name="tween"/> after everything appended so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        _lastAppendStart = _appendTime;
        Place(tween, _appendTime);
        _appendTime += ChildSpan(tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended (or joined) child, to run alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Place(tween, _lastAppendStart);
        _appendTime = MathF.Max(_appendTime, _lastAppendStart + ChildSpan(tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds, whatever else is there.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Place(tween, ClampDuration(atTime));
        return this;
    }

    /// <summary>Moves everything later by the child's length and puts the child first.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float span = ChildSpan(tween);
        Shift(span);
        Place(tween, 0f);
        _lastAppendStart = 0f;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _appendTime += ClampDuration(seconds);
        Recalculate();
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        Shift(ClampDuration(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(CallbackTween.Create(0f, callback));

    public Sequence InsertCallback(float atTime, Action callback) => Insert(atTime, CallbackTween.Create(0f, callback));

    public Sequence PrependCallback(Action callback) => Prepend(CallbackTween.Create(0f, callback));

    private void Shift(float by)
    {
        for (int i = 0; i < _startTimes.Count; i++) _startTimes[i] += by;
        _appendTime += by;
        _lastAppendStart += by;
        Recalculate();
    }

    private bool CanChange()
    {
        if (_started || !_active)
        {
            Log.Warning("A sequence cannot change once it has started");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        if (!CanChange()) return false;
        if (tween == this || tween._parent != null || tween._started || !tween._active)
        {
            Log.Warning("Only a fresh tween that belongs to no other sequence can be added to a sequence");
            return false;
        }
        return true;
    }

    private static float ChildSpan(Tween tween) => tween._delay + tween._duration * Math.Max(1, tween._loops);

    private void Place(Tween tween, float at)
    {
        if (tween._loops < 0) tween._loops = 1;
        tween._parent = this;
        int index = _startTimes.Count;
        while (index > 0 && _startTimes[index - 1] > at) index--; // kept in start order, insertion order among equals
        _children.Insert(index, tween);
        _startTimes.Insert(index, at);
        Recalculate();
    }

    private void Recalculate()
    {
        float end = _appendTime;
        for (int i = 0; i < _children.Count; i++) end = MathF.Max(end, _startTimes[i] + ChildSpan(_children[i]));
        _duration = end;
    }

    protected override void OnFirstStart() { }

    protected override void ApplyLoop(int loopIndex, float position)
    {
        float local = _duration <= 0f ? 0f : EasedFraction(loopIndex, position) * _duration;
        bool backwards = _loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (!backwards)
        {
            for (int i = 0; i < _children.Count; i++) Drive(i, local);
        }
        else
        {
            for (int i = _children.Count - 1; i >= 0; i--) Drive(i, local);
        }
    }

    private void Drive(int i, float local)
    {
        var child = _children[i];
        if (!child._active) return;
        double t = local - _startTimes[i];
        if (t < 0)
        {
            child.SetToStart();
            return;
        }
        double span = ChildSpan(child);
        if (t > span) t = span;
        if (child._completed && t >= span) return;
        child.GotoElapsed(t, forceComplete: false);
    }

    protected override void OnLoopWrapped(int completedLoop)
    {
        if (_loopType == LoopType.Yoyo) return;
        // The next loop plays the children again from their start.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (!child._active) continue;
            child.Rewind();
            child.SetToStart();
        }
    }

    protected override void OnKilled()
    {
        foreach (var child in _children)
            if (child._active) child.KillSilently();
    }

    internal IReadOnlyList<Tween> Children => _children;
}
