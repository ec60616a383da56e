namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// Something attached to a scene object. Plain components have no lifecycle; <see cref="Behaviour"/> adds it.
/// A destroyed component compares equal to null through <see cref="IsAlive"/> and the <c>Alive</c> helpers.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject != null && !_sceneObject.IsDestroyed;
    internal bool IsDestroyed { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The owner, or null before the component is attached.</summary>
    internal SceneObject? OwnerOrNull => _sceneObject;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Copies this component's fields into a fresh instance for a cloned object; references are remapped by the caller.</summary>
    internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Called on a freshly cloned component before it joins the scene, to drop state that must not be shared.</summary>
    protected internal virtual void OnCloned() { }

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
