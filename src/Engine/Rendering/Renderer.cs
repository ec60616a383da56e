namespace SunnyParcels.Engine.Rendering;

/// <summary>Something drawn: enabled or not, with a shared material and world bounds.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Kept in sight behind what stands in front of it: where a mesh renderer is hidden, the window draws it over the
    /// hiding object as a flat, see-through tint (<see cref="CameraView.ShownThrough"/>).
    /// </summary>
    public bool ShowsThrough { get; set; }

    /// <summary>The material this renderer draws with, possibly shared with others (content names a material asset).</summary>
    [Content]
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay local.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = _shared == null ? new Material() : new Material(_shared);
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set { _shared = value; _ownsMaterial = true; }
    }

    /// <summary>Sets this renderer's own main colour (content shorthand).</summary>
    [Content]
    public virtual Color Color
    {
        get => _shared?.Color ?? Color.white;
        set => Material.Color = value;
    }

    /// <summary>Bounds in world space.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Drawn: enabled, and its object active in the scene.</summary>
    public bool IsDrawn => Enabled && IsAlive && SceneObject.ActiveInHierarchy;

    protected internal override void OnCloned()
    {
        // A copy of a renderer that had its own material gets its own copy too.
        if (_ownsMaterial && _shared != null) _shared = new Material(_shared);
    }
}
