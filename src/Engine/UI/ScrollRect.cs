namespace SunnyParcels.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> along the allowed axes, kept
/// within its bounds, and it glides on with <see cref="Inertia"/> after release. Scroll views nest: a drag mostly
/// along an axis this view does not scroll is handed to the nearest scroll view above for the whole drag, and so is
/// a wheel turn it cannot use.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private ScrollRect? _routedTo;

    [Content]
    public RectTransform? Content { get; set; }
    /// <summary>The visible window (this object's rectangle when not set).</summary>
    public RectTransform? Viewport { get; set; }
    [Content]
    public bool Horizontal { get; set; }
    [Content]
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging => _dragging;
    /// <summary>The scroll view a drag was handed to, while it lasts.</summary>
    public ScrollRect? RoutedTo => _routedTo;

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.zero;

    public void OnBeginDrag(PointerEventData e)
    {
        _routedTo = null;
        Vector2 d = e.Delta;
        bool alongX = MathF.Abs(d.x) > MathF.Abs(d.y);
        bool mine = alongX ? Horizontal : Vertical;
        var parent = ParentScrollRect();
        if (!mine && parent != null)
        {
            _routedTo = parent;
            parent.OnInitializePotentialDrag(e);
            parent.OnBeginDrag(e);
            return;
        }
        _dragging = true;
        // The first drag event carries the whole move since the press: the content follows the finger from there.
        if (Content != null) Move(ToUnits(e.Delta));
    }

    public void OnDrag(PointerEventData e)
    {
        if (_routedTo != null) { _routedTo.OnDrag(e); return; }
        if (!_dragging || Content == null) return;
        Vector2 units = ToUnits(e.Delta);
        Move(units);
        float dt = GameTime.UnscaledDeltaTime;
        if (dt > 0f) Velocity = Vector2.Lerp(Velocity, Mask(units) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_routedTo != null) { _routedTo.OnEndDrag(e); _routedTo = null; return; }
        _dragging = false;
        if (!Inertia) Velocity = Vector2.zero;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        if (!Vertical && !Horizontal) { ParentScrollRect()?.OnScroll(e); return; }
        float amount = -e.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0f, amount) : new Vector2(-amount, 0f));
        Velocity = Vector2.zero;
        e.Use();
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        if (!_dragging && Velocity.sqrMagnitude > 0f)
        {
            float dt = GameTime.UnscaledDeltaTime;
            Move(Velocity * dt);
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.magnitude < 1f) Velocity = Vector2.zero;
        }
        else if (!_dragging) Clamp();
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.x : 0f, Vertical ? v.y : 0f);

    private Vector2 ToUnits(Vector2 pixels)
    {
        float scale = Content?.ParentRect?.ScreenScale ?? 1f;
        return scale <= 0f ? pixels : pixels / scale;
    }

    private void Move(Vector2 units)
    {
        if (Content == null) return;
        Content.AnchoredPosition += Mask(units);
        Clamp();
    }

    /// <summary>Keeps the content covering the viewport (or at its top-left when smaller).</summary>
    private void Clamp()
    {
        if (Content == null) return;
        Rect view = ViewRect.ScreenRect, content = Content.ScreenRect;
        Vector2 fix = Vector2.zero;
        if (content.width <= view.width) fix.x = view.xMin - content.xMin;
        else if (content.xMin > view.xMin) fix.x = view.xMin - content.xMin;
        else if (content.xMax < view.xMax) fix.x = view.xMax - content.xMax;
        if (content.height <= view.height) fix.y = view.yMax - content.yMax;
        else if (content.yMax < view.yMax) fix.y = view.yMax - content.yMax;
        else if (content.yMin > view.yMin) fix.y = view.yMin - content.yMin;
        fix = Mask(fix);
        if (fix.sqrMagnitude < 1e-6f) return;
        Content.AnchoredPosition += ToUnits(fix);
        if (MathF.Abs(fix.x) > 0f) Velocity = new Vector2(0f, Velocity.y);
        if (MathF.Abs(fix.y) > 0f) Velocity = new Vector2(Velocity.x, 0f);
    }

    /// <summary>1 at the top, 0 at the bottom (1 too when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null) return 1f;
            Rect view = ViewRect.ScreenRect, content = Content.ScreenRect;
            float range = content.height - view.height;
            return range <= 0f ? 1f : Maths.Clamp01(1f - (content.yMax - view.yMax) / range);
        }
        set
        {
            if (Content == null) return;
            Rect view = ViewRect.ScreenRect, content = Content.ScreenRect;
            float range = content.height - view.height;
            if (range <= 0f) return;
            float wantedTop = view.yMax + (1f - Maths.Clamp01(value)) * range;
            Content.AnchoredPosition += ToUnits(new Vector2(0f, wantedTop - content.yMax));
        }
    }

    private ScrollRect? ParentScrollRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.AllComponents)
                if (c is ScrollRect { IsActiveAndEnabled: true } s) return s;
        return null;
    }
}
