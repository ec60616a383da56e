namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// World values are derived through the parent chain (scale is applied per axis, without skew).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>Bumped on every change of this transform or of one of its ancestors, for caches that derive from it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value.normalized; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles { get => _localRotation.eulerAngles; set => LocalRotation = Quaternion.Euler(value); }

    // The world pose, derived through the parent chain once per version (every change of this transform or of an
    // ancestor bumps it) instead of at every read.
    private int _worldVersion = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _worldScale;

    private void EnsureWorld()
    {
        if (_worldVersion == Version) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldPosition = _parent._worldPosition + _parent._worldRotation * Vector3.Scale(_parent._worldScale, _localPosition);
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = Vector3.Scale(_parent._worldScale, _localScale);
        }
        _worldVersion = Version;
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotation.eulerAngles; set => Rotation = Quaternion.Euler(value); }

    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward { get => Rotation * Vector3.forward; set => Rotation = Quaternion.LookRotation(value); }
    public Vector3 Right { get => Rotation * Vector3.right; set => Rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 Up { get => Rotation * Vector3.up; set => Rotation = Quaternion.FromToRotation(Vector3.up, value); }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        return _worldPosition + _worldRotation * Vector3.Scale(_worldScale, local);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = LossyScale;
        Vector3 p = Quaternion.Inverse(Rotation) * (world - Position);
        return new Vector3(SafeDiv(p.x, s.x), SafeDiv(p.y, s.y), SafeDiv(p.z, s.z));
    }

    public Vector3 TransformDirection(Vector3 local) => Rotation * local;
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation) * world;
    public Vector3 TransformVector(Vector3 local) => Rotation * Vector3.Scale(LossyScale, local);

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>World matrix (column vectors): translation, rotation and per-axis scale.</summary>
    public System.Numerics.Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Vector3 s = LossyScale;
            Quaternion r = Rotation;
            Vector3 p = Position;
            var m = System.Numerics.Matrix4x4.CreateScale(s.x, s.y, s.z)
                    * System.Numerics.Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(r.x, r.y, r.z, r.w));
            m.Translation = new System.Numerics.Vector3(p.x, p.y, p.z);
            return m;
        }
    }

    public System.Numerics.Matrix4x4 WorldToLocalMatrix =>
        System.Numerics.Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : System.Numerics.Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulers, bool worldSpace = false)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - Position;
        if (d.sqrMagnitude > 0f) Rotation = Quaternion.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the scene root), keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent!.Name}");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // The world pose now derives from the new parent, also for the callbacks of the activity change.
        Touch();
        SceneObject.OnParentChanged(wasActive);
        if (worldPositionStays)
        {
            Rotation = worldRot;
            Position = worldPos;
            Vector3 ps = parent?.LossyScale ?? Vector3.one;
            LocalScale = new Vector3(SafeDiv(worldScale.x, ps.x), SafeDiv(worldScale.y, ps.y), SafeDiv(worldScale.z, ps.z));
        }
        else Touch();
    }

    /// <summary>Parents without touching the scene: for trees that are still being built outside it.</summary>
    internal void SetParentDetached(Transform parent)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        parent._children.Add(this);
        Touch();
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.SetRootIndex(index); return; }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or slash path relative to this transform ("Child/Grandchild"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.IsEmpty) continue; // "a//b" and a leading or trailing slash name no object
            Transform? next = null;
            foreach (var child in current._children)
                if (part.SequenceEqual(child.Name)) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var child in _children.ToArray()) child.SetParent(null);
    }

    /// <summary>Bumped when any transform changes, so systems that mirror poses (physics) can skip checking them all.</summary>
    internal static int AnyChange;

    private void Touch()
    {
        Version++;
        AnyChange++;
        foreach (var child in _children) child.Touch();
    }

    internal override Component CloneShallow() => throw new InvalidOperationException("Transforms are cloned with their object");
}
