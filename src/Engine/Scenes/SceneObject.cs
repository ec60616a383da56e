namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// A named object of the scene with a transform and components. Objects made with <c>new</c> join the active scene;
/// templates (<see cref="CreateTemplate"/>) live outside any scene and are only copied by <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> Components = new();

    public SceneObject(string name = "Object") : this(name, Scene.Active) { }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene == null;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Kept when the scene is reloaded.</summary>
    public bool Persistent { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Scene == null) return false;
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool IsAlive => !IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>A template: an object tree outside the scene, to be copied into it.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    /// <summary>Grows whenever an object is activated, deactivated or moved to another parent: whatever caches which objects are active compares it.</summary>
    internal static int HierarchyStamp;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        HierarchyStamp++;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        if (Scene != null && was != ActiveInHierarchy) Scene.RefreshHierarchy(this);
    }

    internal void OnParentChanged(bool wasActive)
    {
        HierarchyStamp++;
        Scene?.OnParentChanged(this);
        if (Scene != null && wasActive != ActiveInHierarchy) Scene.RefreshHierarchy(this);
    }

    internal int RootIndex() => Scene?.RootIndexOf(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.SetRootIndex(this, index);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} cannot be added as a component");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component the caller made and set up; it wakes here, like any added component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component is Transform || component.IsAlive) throw new ArgumentException("This component cannot be attached");
        return (T)AddComponentInstance(component);
    }

    internal Component AddComponentInstance(Component component)
    {
        component.Attach(this);
        Components.Add(component);
        if (component is Behaviour behaviour) Scene?.RegisterBehaviour(behaviour);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component whose type's name or full name is <paramref name="typeName"/> (or derives from one that is).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in Components)
        {
            if (c.IsDestroyed) continue;
            for (Type? t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public IReadOnlyList<Component> AllComponents => Components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The components of <see cref="GetComponentsInChildren{T}(bool)"/> into a list the caller keeps (cleared first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy) return;
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform._children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && Scene != null && !so.ActiveInHierarchy) continue;
            var found = so.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- lookup ----

    /// <summary>
    /// An active object of the active scene by name, or by slash path from a root ("Root/Child" or "/Root/Child").
    /// The first match of a depth-first walk: the roots in creation order, each object before its children, children
    /// in sibling order; null when none.
    /// </summary>
    public static SceneObject? Find(string nameOrPath) => Scene.Active?.Find(nameOrPath, includeInactive: false);

    /// <summary>Like <see cref="Find"/>, inactive objects included.</summary>
    public static SceneObject? FindIncludingInactive(string nameOrPath) => Scene.Active?.Find(nameOrPath, includeInactive: true);

    public static SceneObject? FindWithTag(string tag) => Scene.Active?.FindWithTag(tag);

    /// <summary>Every component of type T in the active scene, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Scene.Active?.FindObjectsOfType<T>(includeInactive) ?? new List<T>();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    // ---- creation and destruction ----

    /// <summary>A deep copy of <paramref name="original"/> (template or live object) in the active scene, under <paramref name="parent"/>.</summary>
    [ScriptReachable]
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Cloner.Clone(original, Scene.Active ?? throw new InvalidOperationException("No active scene"), parent, null, null);

    [ScriptReachable]
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, Scene.Active ?? throw new InvalidOperationException("No active scene"), parent, position, rotation);

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        return (T)Cloner.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)Cloner.Counterpart(original, copy);
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed) return;
        if (target.Scene == null) { target.IsDestroyed = true; return; }
        target.Scene.ScheduleDestroy(target, delay);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) { Destroy(target.SceneObject); return; }
        var scene = target.SceneObject.Scene;
        if (scene == null) { target.SceneObject.Components.Remove(target); target.IsDestroyed = true; return; }
        scene.ScheduleDestroy(target);
    }

    public static void DestroyImmediate(SceneObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target.Scene == null) { target.IsDestroyed = true; return; }
        target.Scene.DestroyNow(target);
    }

    public static void DestroyImmediate(Component? target)
    {
        if (target == null || target.IsDestroyed) return;
        if (target is Transform) { DestroyImmediate(target.SceneObject); return; }
        var scene = target.SceneObject.Scene;
        if (scene == null) { target.SceneObject.Components.Remove(target); target.IsDestroyed = true; return; }
        scene.DestroyComponentNow(target);
    }

    /// <summary>Keeps the object (a root) alive across scene reloads.</summary>
    public static void DontDestroyOnLoad(SceneObject target) => target.Transform.Root.SceneObject.Persistent = true;

    public override string ToString() => Name;
}
