using System.Numerics;

namespace SunnyParcels.Engine.UI;

/// <summary>
/// The rectangle of a UI object, a component added next to its <see cref="Transform"/> (which still holds the
/// hierarchy, scale and z rotation). Its rectangle is placed in the parent's rectangle by anchors (fractions of the
/// parent, 0..1 from the bottom-left), a pivot, an anchored position (the pivot's offset from the anchor point) and a
/// size delta (the size beyond the anchors' span), in canvas units. A root canvas's rectangle is the screen divided by
/// its scale factor. Values are plain properties, so tweens can drive them.
/// </summary>
public sealed class RectTransform : Component
{
    private static int _layoutVersion;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _feedbackScale = 1f;

    // Cache of the last computation and what it depended on.
    private (int Layout, int Width, int Height) _stamp = (-1, 0, 0);
    private int _transformVersion = -1;
    private RectTransform? _parentAtCompute;
    private int _parentComputeId = -1;
    private int _computeId;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Rect _rect;

    [Content]
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    [Content]
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    [Content]
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Changed(); } }
    [Content]
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Changed(); } }
    [Content]
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    /// <summary>The lower-left corner's offset from the lower-left anchor; setting it keeps the upper-right corner.</summary>
    public Vector2 OffsetMin
    {
        get => new(_anchoredPosition.x - _sizeDelta.x * _pivot.x, _anchoredPosition.y - _sizeDelta.y * _pivot.y);
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = new Vector2(value.x + _sizeDelta.x * _pivot.x, value.y + _sizeDelta.y * _pivot.y);
            Changed();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor; setting it keeps the lower-left corner.</summary>
    public Vector2 OffsetMax
    {
        get => new(_anchoredPosition.x + _sizeDelta.x * (1f - _pivot.x), _anchoredPosition.y + _sizeDelta.y * (1f - _pivot.y));
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = new Vector2(min.x + _sizeDelta.x * _pivot.x, min.y + _sizeDelta.y * _pivot.y);
            Changed();
        }
    }

    /// <summary>The object's local scale (x, y) as a plain property.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.x, s.y); }
        set => Transform.LocalScale = new Vector3(value.x, value.y, Transform.LocalScale.z);
    }

    /// <summary>Rotation about the screen's axis in degrees (counter-clockwise).</summary>
    public float Rotation
    {
        get => Transform.LocalEulerAngles.z;
        set => Transform.LocalEulerAngles = new Vector3(0f, 0f, value);
    }

    /// <summary>A scale applied on top of <see cref="LocalScale"/> for press feedback, without touching the transform.</summary>
    internal float FeedbackScale { get => _feedbackScale; set { _feedbackScale = value; Changed(); } }

    public int SiblingIndex { get => Transform.GetSiblingIndex(); set { Transform.SetSiblingIndex(value); Changed(); } }

    /// <summary>The rectangle in this object's own space, relative to its pivot (canvas units).</summary>
    public Rect Rect { get { Ensure(); return _rect; } }

    /// <summary>This object's space to screen pixels (row vectors: screen = local × matrix).</summary>
    public Matrix3x2 LocalToScreen { get { Ensure(); return _toScreen; } }

    /// <summary>The axis-aligned box of the rectangle on screen, in pixels, y up from the bottom.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = c[0].x, y0 = c[0].y, x1 = x0, y1 = y0;
            for (int i = 1; i < 4; i++) { x0 = MathF.Min(x0, c[i].x); y0 = MathF.Min(y0, c[i].y); x1 = MathF.Max(x1, c[i].x); y1 = MathF.Max(y1, c[i].y); }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>Screen pixels per canvas unit along x for this object (its canvas scale and every scale above it).</summary>
    public float ScreenScale { get { Ensure(); return new System.Numerics.Vector2(_toScreen.M11, _toScreen.M12).Length(); } }

    /// <summary>Corners on screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Ensure();
        var r = _rect;
        corners[0] = ToScreen(new Vector2(r.xMin, r.yMin));
        corners[1] = ToScreen(new Vector2(r.xMin, r.yMax));
        corners[2] = ToScreen(new Vector2(r.xMax, r.yMax));
        corners[3] = ToScreen(new Vector2(r.xMax, r.yMin));
    }

    public Vector2 ToScreen(Vector2 local)
    {
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(local.x, local.y), LocalToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point (pixels, y up) in this object's space relative to its pivot; false when the rectangle is degenerate.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        local = Vector2.zero;
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse)) return false;
        var p = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(screen.x, screen.y), inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.zero; _anchorMax = Vector2.one; _anchoredPosition = Vector2.zero; _sizeDelta = Vector2.zero;
        Changed();
    }

    /// <summary>Sets the width or height (axis 0 or 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRectSize();
        var d = _sizeDelta;
        d[axis] = size - parent[axis] * (_anchorMax[axis] - _anchorMin[axis]);
        SizeDelta = d;
    }

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject so) => so.GetComponent<RectTransform>() ?? so.AddComponent<RectTransform>();

    /// <summary>Marks every rectangle for recomputation (a scaler or layout setting changed).</summary>
    [ScriptReachable]
    public static void MarkLayoutChanged() => _layoutVersion++;

    private void Changed() => _layoutVersion++;

    private Vector2 ParentRectSize() => ParentRect?.Rect.size ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>The parent object's rectangle, or null at a root (a root canvas or a loose rectangle).</summary>
    internal RectTransform? ParentRect
    {
        get
        {
            var p = OwnerOrNull?.Transform.Parent;
            return p?.SceneObject.GetComponent<RectTransform>();
        }
    }

    private void Ensure()
    {
        var parent = SceneObject.GetComponent<Canvas>() is { IsRootCanvas: true } ? null : ParentRect;
        parent?.Ensure();
        var stamp = (_layoutVersion, Screen.Width, Screen.Height);
        if (stamp == _stamp && _transformVersion == Transform.Version && parent == _parentAtCompute
            && (parent == null || parent._computeId == _parentComputeId)) return;
        Compute(parent);
        _stamp = stamp;
        _transformVersion = Transform.Version;
        _parentAtCompute = parent;
        _parentComputeId = parent?._computeId ?? -1;
        _computeId++;
    }

    private void Compute(RectTransform? parent)
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        if (parent == null && canvas != null)
        {
            // A root canvas covers the screen at its scale factor.
            float sf = canvas.ScaleFactor;
            var size = new Vector2(Screen.Width / sf, Screen.Height / sf);
            _rect = new Rect(-size * 0.5f, size);
            _toScreen = Matrix3x2.CreateScale(sf) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
            return;
        }
        Rect pr = parent?.Rect ?? new Rect(0f, 0f, Screen.Width, Screen.Height);
        var aMin = pr.min + Vector2.Scale(_anchorMin, pr.size);
        var aMax = pr.min + Vector2.Scale(_anchorMax, pr.size);
        var span = aMax - aMin;
        var sizeNow = span + _sizeDelta;
        var pivotPos = aMin + Vector2.Scale(span, _pivot) + _anchoredPosition;
        _rect = new Rect(-Vector2.Scale(_pivot, sizeNow), sizeNow);
        var s = Transform.LocalScale;
        float angle = Transform.LocalEulerAngles.z * Maths.Deg2Rad;
        var local = Matrix3x2.CreateScale(s.x * _feedbackScale, s.y * _feedbackScale)
                    * Matrix3x2.CreateRotation(angle)
                    * Matrix3x2.CreateTranslation(pivotPos.x, pivotPos.y);
        _toScreen = parent == null ? local : local * parent.LocalToScreen;
    }

    internal override Component CloneShallow()
    {
        var clone = (RectTransform)base.CloneShallow();
        clone._stamp = (-1, 0, 0);
        clone._parentAtCompute = null;
        return clone;
    }
}
