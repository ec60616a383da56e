namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// A running animation of values over time, and the handle to control it. Its timeline is the start delay, then
/// <see cref="Loops"/> loops of <see cref="Duration"/> seconds. A tween made during frame F first advances in frame F+1.
/// Options are set with the fluent methods of <see cref="TweenSettings"/> before it starts.
/// A tween is reused for a new one once it has ended (<see cref="Tweens.Recycle"/>): a reference to it is good for
/// chaining options and for its own callbacks; anything that keeps it for later keeps a <see cref="TweenHandle"/>,
/// which goes inert when the tween is reused.
/// </summary>
public abstract class Tween
{
    internal float _delay;
    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.Unset;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal float _amplitude = Easing.DefaultAmplitude;
    internal float _period = Easing.DefaultPeriod;
    internal Func<float, float>? _customEase;
    internal UpdateType _updateType;
    internal bool _ignoreTimeScale;
    internal SceneObject? _link;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    internal bool _active = true;
    internal bool _playing = true;
    internal bool _started;
    internal bool _completed;
    internal bool _queued; // in the manager's list
    internal int _completedLoops;
    internal double _elapsed; // from creation, delay included
    internal int _createdFrame;
    internal Sequence? _parent;
    internal int _use; // counts the tween's reuses, for the handles made before one
    internal bool _pooled; // waiting in its kind's pool

    /// <summary>Whatever the tween animates (transform, material, ...), for <see cref="Tweens.Kill(object, bool)"/>.</summary>
    public object? Target { get; internal set; }
    /// <summary>Not killed (completing kills).</summary>
    public bool IsActive => _active;
    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => _active && _playing && !_completed;
    public bool IsComplete => _completed;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;
    public float Delay => _delay;
    /// <summary>Loop count; -1 loops forever.</summary>
    public int Loops => _loops;
    public int CompletedLoops => _completedLoops;
    /// <summary>Seconds advanced so far, delay included.</summary>
    public float Elapsed => (float)_elapsed;
    public UpdateType UpdateType => _updateType;
    public bool IgnoresTimeScale => _ignoreTimeScale;
    public SceneObject? Link => _link;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _duration * _loops;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (OnComplete runs). OnKill runs either way.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete && !_completed) Complete();
        if (!_active) return;
        KillSilently();
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end of the last loop (an endless tween ends its current loop), runs OnComplete and kills the tween.</summary>
    public void Complete()
    {
        if (!_active || _completed) return;
        if (_loops < 0)
        {
            // End the current loop and stop there.
            _loops = _completedLoops + 1;
        }
        GotoElapsed(_delay + (double)_duration * _loops, forceComplete: true);
        if (_parent == null && _active) Kill();
    }

    public void Pause() => _playing = false;
    public void Play() => _playing = true;
    public void TogglePause() => _playing = !_playing;

    internal void KillSilently()
    {
        _active = false;
        _playing = false;
        OnKilled();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (!_active || !_playing || _completed) return;
        _elapsed += dt;
        GotoElapsed(_elapsed, forceComplete: false);
        if (_completed && _parent == null && _active) Kill();
    }

    /// <summary>
    /// Puts the tween at <paramref name="time"/> seconds of its own timeline (delay included), running the callbacks of
    /// everything passed on the way forward. Moving backwards (a yoyo sequence) only sets values.
    /// </summary>
    internal void GotoElapsed(double time, bool forceComplete)
    {
        if (!_active) return;
        if (time < 0) time = 0;
        _elapsed = time;
        if (time < _delay && !forceComplete)
        {
            if (_started) ApplyLoop(0, 0f);
            return;
        }
        if (!_started)
        {
            _started = true;
            OnFirstStart();
            Invoke(_onStart);
            if (!_active) return;
        }
        double local = time - _delay;
        int loopIndex;
        float position;
        bool finished;
        if (_duration <= 0f)
        {
            loopIndex = _loops < 0 ? _completedLoops + 1 : _loops;
            position = 0f;
            finished = _loops >= 0 || forceComplete;
        }
        else
        {
            double loopsPassed = Math.Floor(local / _duration);
            loopIndex = loopsPassed > int.MaxValue - 1 ? int.MaxValue - 1 : (int)loopsPassed;
            position = (float)(local - (double)loopIndex * _duration);
            finished = _loops >= 0 && loopIndex >= _loops;
            if (finished) { loopIndex = _loops; position = 0f; }
        }
        if (forceComplete)
        {
            finished = true;
            loopIndex = _loops < 0 ? _completedLoops + 1 : _loops;
        }

        if (loopIndex < _completedLoops)
        {
            // Moved backwards: forget the loops and the completion that are now ahead.
            _completedLoops = loopIndex;
            _completed = false;
        }
        while (_completedLoops < loopIndex)
        {
            ApplyLoop(_completedLoops, _duration);
            int done = _completedLoops;
            _completedLoops++;
            bool last = _loops >= 0 && _completedLoops >= _loops;
            if (!last) OnLoopWrapped(done);
            Invoke(_onStepComplete);
            if (!_active) return;
            if (_duration <= 0f && !last) break;
        }
        if (finished)
        {
            if (!_completed)
            {
                _completed = true;
                Invoke(_onUpdate);
                if (!_active) return;
                Invoke(_onComplete);
            }
            return;
        }
        ApplyLoop(loopIndex, position);
        Invoke(_onUpdate);
    }

    /// <summary>The eased fraction of a loop at <paramref name="position"/> seconds into it, yoyo direction applied.</summary>
    protected float EasedFraction(int loopIndex, float position)
    {
        float t = _duration <= 0f ? 1f : position / _duration;
        if (_loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        if (_ease == Ease.INTERNAL_Custom && _customEase != null) return _customEase(Math.Clamp(t, 0f, 1f));
        return Easing.Evaluate(_ease, t, _overshoot, _amplitude, _period);
    }

    /// <summary>Called once, when the delay is over (start values are read here).</summary>
    protected abstract void OnFirstStart();

    /// <summary>Sets the animated values for <paramref name="position"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    protected abstract void ApplyLoop(int loopIndex, float position);

    /// <summary>Called when loop <paramref name="completedLoop"/> ended and another follows.</summary>
    protected virtual void OnLoopWrapped(int completedLoop) { }

    /// <summary>Called when the tween is killed, to drop references.</summary>
    protected virtual void OnKilled() { }

    /// <summary>Puts the ended tween in its kind's pool for a new one (kinds that are not reused keep nothing).</summary>
    internal virtual void ReturnToPool() { }

    /// <summary>Back to the state of a new tween before reuse.</summary>
    internal virtual void ResetState()
    {
        _delay = _duration = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.Unset;
        _overshoot = Easing.DefaultOvershoot;
        _amplitude = Easing.DefaultAmplitude;
        _period = Easing.DefaultPeriod;
        _customEase = null;
        _updateType = Tweens.DefaultUpdateType;
        _ignoreTimeScale = false;
        _link = null;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _active = _playing = true;
        _started = _completed = _queued = _pooled = false;
        _completedLoops = 0;
        _elapsed = 0;
        _parent = null;
        Target = null;
    }

    /// <summary>Within a sequence: forget the last loop's progress so callbacks run again on the next one.</summary>
    internal void Rewind()
    {
        _completedLoops = 0;
        _completed = false;
        _elapsed = 0;
    }

    /// <summary>Within a sequence: shows the start values again (no callbacks).</summary>
    internal void SetToStart()
    {
        if (_started && _active) ApplyLoop(0, 0f);
    }

    protected void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }

    internal static float ClampDuration(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
}
