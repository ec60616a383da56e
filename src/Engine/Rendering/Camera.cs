namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A view of the scene: perspective (vertical field of view in degrees) or orthographic (half height in units).
/// It looks along its object's forward axis. Screen points are in pixels of <see cref="Screen"/>, y up from the bottom.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _enabled = new();

    [Content]
    public float FieldOfView { get; set; } = 60f;
    [Content]
    public bool Orthographic { get; set; }
    [Content]
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    [Content]
    public float FarClipPlane { get; set; } = 500f;
    [Content]
    public Color BackgroundColor { get; set; } = new(0.53f, 0.81f, 0.92f);
    [Content]
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>The bottom colour of a <see cref="CameraClearFlags.Sky"/> clear.</summary>
    [Content]
    public Color HorizonColor { get; set; } = new(0.85f, 0.94f, 0.98f);
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    [Content]
    public float Depth
    {
        get => _depth;
        set { _depth = value; if (_enabled.Contains(this)) SortByDepth(); }
    }
    private float _depth;
    /// <summary>Which layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>The enabled camera tagged "MainCamera" (or the first enabled one).</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in _enabled)
            {
                if (!c.IsAlive) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllEnabled => _enabled;

    /// <summary>When set, the camera draws into this texture instead of the screen (a mini-map shown by a raw image).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The pixel size of what the camera draws into: its target texture, else the screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight == 0 ? 1f : (float)PixelWidth / PixelHeight;

    public void AddLayer(int layer) => CullingMask |= 1 << layer;
    public void RemoveLayer(int layer) => CullingMask &= ~(1 << layer);
    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable()
    {
        _enabled.Add(this);
        SortByDepth();
    }

    /// <summary>Re-sorts the drawing order after a depth change of an enabled camera (stable for equal depths).</summary>
    [ScriptHidden]
    public static void SortByDepth()
    {
        var sorted = _enabled.OrderBy(c => c.Depth).ToList();
        _enabled.Clear();
        _enabled.AddRange(sorted);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    /// <summary>A world point to screen pixels (x, y) and its distance along the view axis (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Quaternion.Inverse(Transform.Rotation) * (world - Transform.Position);
        Vector2 ndc = ToNdc(local);
        return new Vector3((ndc.x + 1f) * 0.5f * PixelWidth, (ndc.y + 1f) * 0.5f * PixelHeight, local.z);
    }

    /// <summary>A world point to viewport coordinates (0..1 across the screen) and its view depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        return new Vector3(s.x / PixelWidth, s.y / PixelHeight, s.z);
    }

    private Vector2 ToNdc(Vector3 local)
    {
        if (Orthographic) return new Vector2(local.x / (OrthographicSize * Aspect), local.y / OrthographicSize);
        float tan = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        float z = MathF.Abs(local.z) < 1e-6f ? 1e-6f : local.z;
        return new Vector2(local.x / (z * tan * Aspect), local.y / (z * tan));
    }

    /// <summary>The ray from the camera through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.x / PixelWidth * 2f - 1f, ny = screen.y / PixelHeight * 2f - 1f;
        Quaternion r = Transform.Rotation;
        if (Orthographic)
        {
            Vector3 origin = Transform.Position + r * new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0f);
            return new Ray(origin, r * Vector3.forward);
        }
        float tan = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        Vector3 dir = r * new Vector3(nx * tan * Aspect, ny * tan, 1f);
        return new Ray(Transform.Position, dir);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray ray = ScreenPointToRay(new Vector2(screen.x, screen.y));
        if (Orthographic) return ray.GetPoint(screen.z);
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(cos <= 1e-6f ? screen.z : screen.z / cos);
    }

    /// <summary>
    /// Whether a world box is at least partly inside this camera's view volume. The same test decides
    /// "seen by a camera" headless and in the window.
    /// </summary>
    public bool SeesBounds(Bounds bounds)
    {
        Quaternion inv = Quaternion.Inverse(Transform.Rotation);
        Vector3 pos = Transform.Position;
        float tan = MathF.Tan(FieldOfView * 0.5f * Maths.Deg2Rad);
        bool allLeft = true, allRight = true, allBelow = true, allAbove = true, allNear = true, allFar = true;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? bounds.Min.x : bounds.Max.x,
                (i & 2) == 0 ? bounds.Min.y : bounds.Max.y,
                (i & 4) == 0 ? bounds.Min.z : bounds.Max.z);
            Vector3 l = inv * (corner - pos);
            float halfW = Orthographic ? OrthographicSize * Aspect : l.z * tan * Aspect;
            float halfH = Orthographic ? OrthographicSize : l.z * tan;
            if (l.x >= -halfW) allLeft = false;
            if (l.x <= halfW) allRight = false;
            if (l.y >= -halfH) allBelow = false;
            if (l.y <= halfH) allAbove = false;
            if (l.z >= NearClipPlane) allNear = false;
            if (l.z <= FarClipPlane) allFar = false;
        }
        return !(allLeft || allRight || allBelow || allAbove || allNear || allFar);
    }

    /// <summary>Whether any enabled camera that draws the renderer's layer sees it.</summary>
    public static bool IsVisibleToAny(Renderer renderer)
    {
        if (!renderer.IsDrawn) return false;
        Bounds b = renderer.WorldBounds;
        foreach (var c in _enabled)
            if (c.IsAlive && c.Draws(renderer.SceneObject.Layer) && c.SeesBounds(b)) return true;
        return false;
    }

    /// <summary>Forgets every camera (tests start from a fresh engine).</summary>
    public static void ResetAll() => _enabled.Clear();
}
