namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// The live scene: its root objects, the behaviours that receive callbacks, routines and deferred destroys.
/// <see cref="RunFrame"/> is one frame in the fixed order the engine documents (see <see cref="FramePhase"/>).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _live = new(); // active and enabled, in creation order
    private Behaviour[] _iteration = new Behaviour[64];
    private int _iterationCount;
    private bool _liveChanged = true;
    private int _iterating; // walks of the live behaviours under way (more than one when a walk calls another)
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<(SceneObject Target, double Time)> _timedDestroys = new();
    private readonly List<Component> _destroyComponents = new();
    private long _nextSequence;
    private double _fixedAccumulator;

    public Scene(string name = "Scene") { Name = name; }

    /// <summary>The scene new objects join and lookups search.</summary>
    public static Scene? Active { get; [ScriptHidden] set; }

    public string Name { get; }
    public RoutineRunner Routines { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;
    public int LiveBehaviourCount => _live.Count;

    /// <summary>Raised when a component joins this scene (added, or copied in with its object).</summary>
    public event Action<Component>? ComponentAdded;
    /// <summary>Raised when a component leaves this scene (destroyed, alone or with its object).</summary>
    public event Action<Component>? ComponentRemoved;

    // ---- frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds; <paramref name="render"/> draws it.</summary>
    public void RunFrame(float unscaledDelta, Action? render = null)
    {
        var previous = Active;
        Active = this;
        GameTime.BeginFrame(unscaledDelta);
        MainThread.Instance?.Pump();

        RunStarts();
        _fixedAccumulator += GameTime.FrameDeltaTime;
        int steps = 0, maxSteps = Math.Max(1, (int)MathF.Ceiling(GameTime.MaximumDeltaTime / GameTime.FixedDeltaTime));
        while (_fixedAccumulator >= GameTime.FixedDeltaTime - 1e-7 && steps < maxSteps)
        {
            _fixedAccumulator -= GameTime.FixedDeltaTime;
            steps++;
            GameTime.InFixedStep = true;
            try
            {
                ForEachLive(static b => b.FixedUpdate());
                FrameHooks.Run(FramePhase.FixedStep);
            }
            finally { GameTime.InFixedStep = false; }
        }
        if (steps == maxSteps) _fixedAccumulator = 0; // never spiral after a stall

        RunStarts();
        ForEachLive(static b => b.Update());
        Routines.Resume(endOfFrame: false);
        FrameHooks.Run(FramePhase.Update);
        ForEachLive(static b => b.LateUpdate());
        FrameHooks.Run(FramePhase.LateUpdate);

        render?.Invoke();

        Routines.Resume(endOfFrame: true);
        FrameHooks.Run(FramePhase.EndOfFrame);
        ProcessDestroys();
        if (previous != null && previous != this) Active = previous;
    }

    private void ForEachLive(Action<Behaviour> call)
    {
        Behaviour[] snapshot;
        int count;
        if (_iterating > 0)
        {
            // A call to every behaviour from inside another (a pause sent from an Update): the outer walk still reads
            // the shared snapshot, so this one takes its own copy.
            snapshot = _live.ToArray();
            count = snapshot.Length;
        }
        else
        {
            if (_liveChanged)
            {
                if (_iteration.Length < _live.Count) _iteration = new Behaviour[Math.Max(_live.Count, _iteration.Length * 2)];
                _live.CopyTo(_iteration);
                _iterationCount = _live.Count;
                _liveChanged = false;
            }
            snapshot = _iteration;
            count = _iterationCount;
        }
        _iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = snapshot[i];
                if (!b.Live) continue;
                try { call(b); }
                catch (Exception e) { Log.Error($"{b} failed: {e}"); }
            }
        }
        finally { _iterating--; }
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.QueuedForStart = false;
            if (b.Started || !b.Live) continue;
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Error($"{b} failed to start: {e}"); }
        }
        _startQueue.Clear();
    }

    /// <summary>Sends pause (true) or resume (false) to every active behaviour.</summary>
    public void SendApplicationPause(bool paused) => ForEachLive(paused ? static b => b.OnApplicationPause(true) : static b => b.OnApplicationPause(false));

    public void SendApplicationFocus(bool focused) => ForEachLive(focused ? static b => b.OnApplicationFocus(true) : static b => b.OnApplicationFocus(false));

    public void SendApplicationQuit() => ForEachLive(static b => b.OnApplicationQuit());

    // ---- membership ----

    internal void AddRoot(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void SetRootIndex(SceneObject sceneObject, int index)
    {
        if (!_roots.Remove(sceneObject)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
    }

    internal void OnParentChanged(SceneObject sceneObject)
    {
        if (sceneObject.Transform.Parent == null) { if (!_roots.Contains(sceneObject)) _roots.Add(sceneObject); }
        else _roots.Remove(sceneObject);
    }

    /// <summary>Takes in a tree built outside the scene (a copy of a template) and wakes what is active.</summary>
    internal void Adopt(SceneObject root)
    {
        // The list of the components taken in, kept per depth: a listener may copy a template in turn.
        int depth = _adoptDepth++;
        if (depth == _adopted.Count) _adopted.Add(new List<Component>());
        var added = _adopted[depth];
        try
        {
            SetSceneRecursive(root, added);
            if (root.Transform.Parent == null) _roots.Add(root);
            foreach (var c in added) ComponentAdded?.Invoke(c);
        }
        finally
        {
            added.Clear();
            _adoptDepth--;
        }
        if (root.ActiveInHierarchy) RefreshHierarchy(root);
    }

    private readonly List<List<Component>> _adopted = new();
    private int _adoptDepth;

    private void SetSceneRecursive(SceneObject so, List<Component> added)
    {
        so.Scene = this;
        foreach (var c in so.Components)
        {
            if (c is Behaviour b) RegisterBehaviour(b);
            added.Add(c);
        }
        foreach (var child in so.Transform._children) SetSceneRecursive(child.SceneObject, added);
    }

    internal void RegisterBehaviour(Behaviour behaviour) => behaviour.Sequence = ++_nextSequence;

    internal void OnComponentAdded(Component component)
    {
        ComponentAdded?.Invoke(component);
        if (component is Behaviour b && component.SceneObject.ActiveInHierarchy) RefreshBehaviour(b);
    }

    /// <summary>Brings the callbacks of every behaviour under <paramref name="sceneObject"/> in line with its active state.</summary>
    private readonly WalkCopies _refreshCopies = new();

    /// <summary>
    /// The copies of an object's components and children a walk that runs callbacks goes over (the callbacks may add or
    /// remove them), one pair per depth of the walk (callbacks may start walks of their own, one level further down),
    /// kept so that showing, hiding and destroying objects allocates nothing.
    /// </summary>
    private sealed class WalkCopies
    {
        private readonly List<List<Component>> _components = new();
        private readonly List<List<Transform>> _children = new();
        private int _depth;

        public (List<Component> Components, List<Transform> Children) Enter()
        {
            if (_depth == _components.Count)
            {
                _components.Add(new List<Component>());
                _children.Add(new List<Transform>());
            }
            int depth = _depth++;
            return (_components[depth], _children[depth]);
        }

        public void Leave()
        {
            _depth--;
            _components[_depth].Clear();
            _children[_depth].Clear();
        }
    }

    internal void RefreshHierarchy(SceneObject sceneObject)
    {
        bool active = sceneObject.ActiveInHierarchy;
        if (!active) Routines.StopFor(sceneObject);
        var (components, children) = _refreshCopies.Enter();
        try
        {
            // Components may be added or removed by the callbacks themselves: walk copies.
            components.AddRange(sceneObject.Components);
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b && !b.IsDestroyed) RefreshBehaviour(b);
            children.AddRange(sceneObject.Transform._children);
            for (int i = 0; i < children.Count; i++)
                if (children[i].SceneObject.ActiveSelf || !active) RefreshHierarchy(children[i].SceneObject);
        }
        finally { _refreshCopies.Leave(); }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var so = b.SceneObject;
        bool objectActive = so.ActiveInHierarchy;
        if (objectActive && !b.Awoken)
        {
            b.Awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Log.Error($"{b} failed to wake: {e}"); }
            if (b.IsDestroyed) return;
            objectActive = so.ActiveInHierarchy;
        }
        bool shouldBeLive = objectActive && b.Enabled && !b.IsDestroyed;
        if (shouldBeLive && !b.Live)
        {
            b.Live = true;
            InsertLive(b);
            if (!b.Started && !b.QueuedForStart) { b.QueuedForStart = true; _startQueue.Add(b); }
            try { b.OnEnable(); }
            catch (Exception e) { Log.Error($"{b} failed to enable: {e}"); }
        }
        else if (!shouldBeLive && b.Live)
        {
            b.Live = false;
            RemoveLive(b);
            try { b.OnDisable(); }
            catch (Exception e) { Log.Error($"{b} failed to disable: {e}"); }
        }
    }

    private void InsertLive(Behaviour b)
    {
        int index = BinarySearch(b.Sequence);
        if (index < 0) _live.Insert(~index, b);
        _liveChanged = true;
    }

    private void RemoveLive(Behaviour b)
    {
        int index = BinarySearch(b.Sequence);
        if (index >= 0) _live.RemoveAt(index);
        _liveChanged = true;
    }

    private int BinarySearch(long sequence)
    {
        int lo = 0, hi = _live.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long s = _live[mid].Sequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    // ---- destruction ----

    internal void ScheduleDestroy(SceneObject target, float delay)
    {
        if (delay > 0f) _timedDestroys.Add((target, GameTime.TimeAsDouble + delay));
        else if (!_destroyObjects.Contains(target)) _destroyObjects.Add(target);
    }

    internal void ScheduleDestroy(Component target)
    {
        if (!_destroyComponents.Contains(target)) _destroyComponents.Add(target);
    }

    private void ProcessDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            if (_timedDestroys[i].Time <= GameTime.TimeAsDouble + 1e-9)
            {
                _destroyObjects.Add(_timedDestroys[i].Target);
                _timedDestroys.RemoveAt(i);
            }
        // Destroys requested by OnDestroy callbacks run in the same pass.
        for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
    }

    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var removed = new List<Component>();
        TearDown(target, removed);
        target.Transform.Parent?._children.Remove(target.Transform);
        _roots.Remove(target);
        foreach (var c in removed) ComponentRemoved?.Invoke(c);
    }

    private readonly WalkCopies _tearDownCopies = new();

    private void TearDown(SceneObject so, List<Component> removed)
    {
        Routines.StopFor(so);
        var (components, children) = _tearDownCopies.Enter();
        try
        {
            // The callbacks may add or remove components and children: walk copies.
            components.AddRange(so.Components);
            foreach (var c in components)
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b) EndBehaviour(b);
                c.IsDestroyed = true;
                removed.Add(c);
            }
            so.IsDestroyed = true;
            children.AddRange(so.Transform._children);
            foreach (var child in children) TearDown(child.SceneObject, removed);
        }
        finally { _tearDownCopies.Leave(); }
    }

    internal void DestroyComponentNow(Component target)
    {
        if (target.IsDestroyed) return;
        if (target is Behaviour b)
        {
            Routines.StopAll(b);
            EndBehaviour(b);
        }
        target.IsDestroyed = true;
        target.SceneObject.Components.Remove(target);
        ComponentRemoved?.Invoke(target);
    }

    private void EndBehaviour(Behaviour b)
    {
        if (b.Live)
        {
            b.Live = false;
            RemoveLive(b);
            try { b.OnDisable(); }
            catch (Exception e) { Log.Error($"{b} failed to disable: {e}"); }
        }
        if (b.Awoken)
        {
            try { b.OnDestroy(); }
            catch (Exception e) { Log.Error($"{b} failed in OnDestroy: {e}"); }
        }
        DevConsole.Unregister(b);
    }

    /// <summary>Destroys every object that is not persistent, now (a scene reload starts from this).</summary>
    public void DestroyAll(bool keepPersistent = true)
    {
        foreach (var root in _roots.ToArray())
            if (!keepPersistent || !root.Persistent) DestroyNow(root);
        _startQueue.Clear();
    }

    // ---- lookup ----

    internal SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            string[] parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            foreach (var root in _roots)
            {
                if (root.Name != parts[0] || root.IsDestroyed) continue;
                Transform? t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (t != null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var hit = FindByName(root, nameOrPath, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject so, string name, bool includeInactive)
    {
        if (so.IsDestroyed || (!includeInactive && !so.ActiveSelf)) return null;
        if (so.Name == name) return so;
        foreach (var child in so.Transform._children)
        {
            var hit = FindByName(child.SceneObject, name, includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var so in AllObjects(includeInactive: false))
            if (so.Tag == tag) return so;
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) Collect(root, includeInactive, list);
        return list;
    }

    // The walk of AllObjects (parents before children, an inactive object's branch left out unless asked for), without its iterator.
    private static void Collect<T>(SceneObject so, bool includeInactive, List<T> into) where T : class
    {
        if (so.IsDestroyed || (!includeInactive && !so.ActiveSelf)) return;
        foreach (var c in so.Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in so.Transform._children) Collect(child.SceneObject, includeInactive, into);
    }

    /// <summary>Every object of the scene in hierarchy order (parents before children).</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var so = stack.Pop();
            if (so.IsDestroyed || (!includeInactive && !so.ActiveSelf)) continue;
            yield return so;
            var children = so.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }
}
