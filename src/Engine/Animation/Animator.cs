namespace SunnyParcels.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/>'s state machine on each layer: the current state's time advances every
/// Update (game time x <see cref="Speed"/> x the state's speed), transitions fire on their conditions, cross-fades hand
/// over after their duration, and animation events (of layers that show) call named methods through <see cref="AnimationEvents"/>.
/// <see cref="Play"/> and the cross-fades take effect at once, so the state info reflects them on the same frame.
/// Visuals read the state; nothing here poses meshes.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerState
    {
        // The animator that made it: a copy of the animator starts out with its template's states, which it never reuses.
        public Animator? Owner;
        public AnimatorLayerDefinition Definition = null!;
        public float Weight;
        public AnimatorStateDefinition? Current;
        public float Time;           // normalised
        public bool FreshCurrent;    // events at the very start time still fire
        public AnimatorStateDefinition? Next;
        public float NextTime;
        public bool FreshNext;
        public float FadeDuration;   // seconds
        public float FadeElapsed;
    }

    private AnimatorController? _controller;
    private LayerState[] _layers = [];
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private List<Behaviour> _scratch = new();
    private HashSet<string> _warned = new(StringComparer.Ordinal);

    [Content]
    public AnimatorController? Controller
    {
        get => _controller;
        set { _controller = value; Rebind(); }
    }

    /// <summary>Multiplies every layer's playback (0 freezes the states in place).</summary>
    public float Speed { get; set; } = 1f;
    public int LayerCount => _layers.Length;

    protected internal override void Awake()
    {
        if (_layers.Length == 0 && _controller != null) Rebind();
    }

    /// <summary>Back to the controller's start: default states at time 0, parameters and weights at their defaults.</summary>
    public void Rebind()
    {
        _floats.Clear();
        _ints.Clear();
        _bools.Clear();
        _triggers.Clear();
        if (_controller == null) { _layers = []; return; }
        foreach (var p in _controller.Parameters)
        {
            switch (p.Type)
            {
                case AnimatorParameterType.Float: _floats[p.Name] = p.Default; break;
                case AnimatorParameterType.Int: _ints[p.Name] = (int)p.Default; break;
                case AnimatorParameterType.Bool: _bools[p.Name] = p.Default != 0f; break;
                default: if (p.Default != 0f) _triggers.Add(p.Name); break;
            }
        }
        // A rebind comes at every tool the farmer takes: the layers' states are reset in place when this animator made them.
        int count = _controller.Layers.Count;
        if (!OwnsLayers(count))
        {
            _layers = new LayerState[count];
            for (int i = 0; i < count; i++) _layers[i] = new LayerState { Owner = this };
        }
        for (int i = 0; i < count; i++)
        {
            var def = _controller.Layers[i];
            var start = def.DefaultState != null ? def.FindState(def.DefaultState) : def.States.FirstOrDefault();
            var l = _layers[i];
            l.Definition = def;
            l.Weight = def.Weight;
            l.Current = start;
            l.Time = 0f;
            l.FreshCurrent = true;
            l.Next = null;
            l.NextTime = 0f;
            l.FreshNext = false;
            l.FadeDuration = 0f;
            l.FadeElapsed = 0f;
        }
    }

    private bool OwnsLayers(int count)
    {
        if (_layers.Length != count) return false;
        foreach (var l in _layers)
            if (l == null || l.Owner != this) return false;
        return true;
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) { Known(name); _floats[name] = value; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out float v) ? v : 0f;
    public void SetInteger(string name, int value) { Known(name); _ints[name] = value; }
    public int GetInteger(string name) => _ints.TryGetValue(name, out int v) ? v : 0;
    public void SetBool(string name, bool value) { Known(name); _bools[name] = value; }
    public bool GetBool(string name) => _bools.TryGetValue(name, out bool v) ? v : _triggers.Contains(name);
    public void SetTrigger(string name) { Known(name); _triggers.Add(name); }
    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool HasParameter(string name)
    {
        // A loop, not a query: every parameter set asks, and a capturing lambda would allocate each time.
        var parameters = _controller?.Parameters;
        if (parameters == null) return false;
        for (int i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) return true;
        return false;
    }

    private void Known(string name)
    {
        if (_controller != null && !HasParameter(name) && _warned.Add(name))
            Log.Warning($"{this}: parameter \"{name}\" does not exist in \"{_controller.Name}\"");
    }

    // ---- layers ----

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++)
            if (_layers[i].Definition.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (layer >= 0 && layer < _layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    // ---- playing ----

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to <paramref name="stateName"/> at
    /// <paramref name="normalizedTime"/>. Without a time, a state that is already playing keeps going and another starts at 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        var l = _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime) && l.Current == state && l.Next == null) return;
        l.Current = state;
        l.Time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        l.FreshCurrent = true;
        l.Next = null;
    }

    /// <summary>Cross-fades over <paramref name="normalizedDuration"/> lengths of the state being left.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        var l = _layers[layer];
        float seconds = MathF.Max(0f, normalizedDuration) * (l.Current?.Length ?? 0f);
        StartFade(l, state, seconds, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    /// <summary>Cross-fades over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float fixedTimeOffset = 0f)
    {
        if (!Resolve(stateName, ref layer, out var state)) return;
        StartFade(_layers[layer], state, MathF.Max(0f, seconds), fixedTimeOffset / state.Length);
    }

    private static void StartFade(LayerState l, AnimatorStateDefinition target, float seconds, float startTime)
    {
        if (seconds <= 0f || l.Current == null)
        {
            l.Current = target;
            l.Time = startTime;
            l.FreshCurrent = true;
            l.Next = null;
            return;
        }
        l.Next = target;
        l.NextTime = startTime;
        l.FreshNext = true;
        l.FadeDuration = seconds;
        l.FadeElapsed = 0f;
    }

    private bool Resolve(string stateName, ref int layer, out AnimatorStateDefinition state)
    {
        state = null!;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++)
                if (_layers[i].Definition.FindState(stateName) is { } s) { layer = i; state = s; return true; }
        }
        else if (layer < _layers.Length && _layers[layer].Definition.FindState(stateName) is { } s)
        {
            state = s;
            return true;
        }
        if (_warned.Add("state:" + stateName)) Log.Warning($"{this}: no state \"{stateName}\" (layer {layer})");
        return false;
    }

    // ---- state queries ----

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Current is not { } s) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        return new AnimatorStateInfo(s.Name, _layers[layer].Time, s.Length, s.Speed, s.Loop);
    }

    /// <summary>The state a cross-fade is heading to; an empty name when the layer is not in one.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (layer < 0 || layer >= _layers.Length || _layers[layer].Next is not { } s) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        return new AnimatorStateInfo(s.Name, _layers[layer].NextTime, s.Length, s.Speed, s.Loop);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < _layers.Length && _layers[layer].Next != null;

    /// <summary>Whether the layer's current state (not a cross-fade's destination) is <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateInfo(layer).Name == stateName;

    // ---- running ----

    protected internal override void Update() => Advance(GameTime.DeltaTime);

    /// <summary>Moves every layer on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        if (_controller == null || dt < 0f) return;
        float scaled = dt * Speed;
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.Current == null) continue;
            if (l.Next == null) CheckTransitions(l);
            float from = l.Time;
            l.Time += scaled * StateRate(l.Current);
            // A layer blended out does not show, so its events do not fire either (the base layer always shows).
            bool shows = i == 0 || l.Weight > 0f;
            if (shows) FireEvents(l.Current, from, l.Time, l.FreshCurrent);
            l.FreshCurrent = false;
            if (!IsAlive) return;
            if (l.Next != null)
            {
                float nextFrom = l.NextTime;
                l.NextTime += scaled * StateRate(l.Next);
                if (shows) FireEvents(l.Next, nextFrom, l.NextTime, l.FreshNext);
                l.FreshNext = false;
                l.FadeElapsed += MathF.Abs(scaled);
                if (l.FadeElapsed >= l.FadeDuration)
                {
                    l.Current = l.Next;
                    l.Time = l.NextTime;
                    l.Next = null;
                }
            }
        }
    }

    private float StateRate(AnimatorStateDefinition s)
    {
        float speed = s.Speed;
        if (!string.IsNullOrEmpty(s.SpeedParameter)) speed *= GetFloat(s.SpeedParameter);
        return speed / s.Length;
    }

    private void CheckTransitions(LayerState l)
    {
        foreach (var t in l.Definition.Transitions)
        {
            bool fromAny = t.From == "Any";
            if (!fromAny && t.From != l.Current!.Name) continue;
            if (fromAny && t.To == l.Current!.Name) continue;
            if (t.HasExitTime && l.Time < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            foreach (var c in t.Conditions)
                _triggers.Remove(c.Parameter);
            var target = l.Definition.FindState(t.To)!;
            float seconds = t.FixedDuration ? t.Duration : t.Duration * l.Current!.Length;
            StartFade(l, target, MathF.Max(0f, seconds), 0f);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.Parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.Parameter),
                AnimatorConditionMode.Greater => Number(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => Number(c.Parameter) < c.Threshold,
                AnimatorConditionMode.Equals => Number(c.Parameter) == c.Threshold,
                _ => Number(c.Parameter) != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(string name) => _ints.TryGetValue(name, out int i) ? i : GetFloat(name);

    /// <summary>Events whose time lies in (from, to] (or [from, to] on a state's first update), once per loop for looping states.</summary>
    private void FireEvents(AnimatorStateDefinition s, float from, float to, bool inclusiveStart)
    {
        if (s.Events.Count == 0 || to <= from && !inclusiveStart) return;
        if (s.Loop)
        {
            int firstLoop = (int)MathF.Floor(from), lastLoop = (int)MathF.Floor(to);
            for (int loop = firstLoop; loop <= lastLoop; loop++)
                foreach (var e in s.Events)
                {
                    float at = loop + e.Time;
                    if ((at > from || (inclusiveStart && at == from)) && at <= to) Fire(e);
                }
            return;
        }
        foreach (var e in s.Events)
            if ((e.Time > from || (inclusiveStart && e.Time == from)) && e.Time <= to) Fire(e);
    }

    private void Fire(AnimationEventDefinition e)
    {
        if (!IsAlive) return;
        AnimationEvents.Dispatch(SceneObject, e.Function, _scratch);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // A copy starts from the controller's defaults with state of its own.
        _floats = new(StringComparer.Ordinal);
        _ints = new(StringComparer.Ordinal);
        _bools = new(StringComparer.Ordinal);
        _triggers = new(StringComparer.Ordinal);
        _scratch = new();
        _warned = new(StringComparer.Ordinal);
        Rebind();
    }
}
