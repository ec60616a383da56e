namespace SunnyParcels.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events each frame: enter and exit as the topmost element under the pointer
/// changes; down to the element pressed; up to that same element wherever the pointer is released; click when the
/// release is over the element that took the press; drags once the pointer moves past <see cref="DragThreshold"/>
/// (a drag taken by another element than the pressed one cancels the press); wheel scrolls. Events bubble to the
/// nearest enabled handler at or above the element hit. Also keeps the current selection.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly PointerEventData _pointer = new();
    private readonly List<RaycastResult> _hits = new();
    private SceneObject? _entered;
    private SceneObject? _clickTarget;
    private bool _pressed;

    public static EventSystem? Current { get; internal set; }

    /// <summary>Pixels at 160 dpi the pointer must travel before a press becomes a drag (scaled by the screen's density).</summary>
    public float DragThreshold { get; set; } = 10f;
    public SceneObject? CurrentSelected { get; private set; }
    public PointerEventData Pointer => _pointer;

    protected internal override void OnEnable() { Current = this; }

    protected internal override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected internal override void Update() => Process();

    /// <summary>UI graphics under a screen point that take the pointer, topmost first.</summary>
    [ScriptReachable]
    public static List<RaycastResult> RaycastAll(Vector2 point)
    {
        UIRenderList.Shared.Build();
        return UIRenderList.Shared.Raycast(point);
    }

    /// <summary>Whether the pointer is over a UI element that takes it (the world should then ignore the press).</summary>
    [ScriptReachable]
    public static bool IsPointerOverUI() => RaycastAll(Input.MousePosition).Count > 0;

    public void SetSelected(SceneObject? selected)
    {
        if (selected == CurrentSelected) return;
        var previous = CurrentSelected;
        CurrentSelected = selected;
        if (previous != null && previous.IsAlive) Execute<IDeselectHandler>(previous, h => h.OnDeselect(_pointer), bubble: false);
        if (selected != null) Execute<ISelectHandler>(selected, h => h.OnSelect(_pointer), bubble: false);
    }

    public void ClearSelection() => SetSelected(null);

    /// <summary>One frame of pointer handling (the behaviour's Update; tests may call it directly).</summary>
    public void Process()
    {
        if (CurrentSelected != null && !CurrentSelected.IsAlive) CurrentSelected = null;
        var list = UIRenderList.Shared;
        list.Build();
        Vector2 pos = Input.MousePosition;
        list.Raycast(pos, _hits);
        SceneObject? top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        _pointer.Delta = pos - _pointer.Position;
        _pointer.Position = pos;
        _pointer.PointerCurrentRaycast = top;

        var enterTarget = Find<IPointerEnterHandler>(top);
        if (enterTarget != _entered)
        {
            if (_entered != null && _entered.IsAlive) Execute<IPointerExitHandler>(_entered, h => h.OnPointerExit(_pointer), bubble: false);
            _entered = enterTarget;
            _pointer.PointerEnter = enterTarget;
            if (enterTarget != null) Execute<IPointerEnterHandler>(enterTarget, h => h.OnPointerEnter(_pointer), bubble: false);
        }

        if (Input.GetMouseButtonDown(0)) Press(top, pos);
        else if (_pressed && Input.GetMouseButton(0)) Hold(pos);
        if (_pressed && !Input.GetMouseButton(0)) Release(top);

        float wheel = Input.MouseScrollDelta;
        if (wheel != 0f && top != null)
        {
            _pointer.ScrollDelta = wheel;
            Execute<IScrollHandler>(top, h => h.OnScroll(_pointer));
        }
    }

    private void Press(SceneObject? top, Vector2 pos)
    {
        _pressed = true;
        _pointer.Reset();
        _pointer.PressPosition = pos;
        _pointer.Delta = Vector2.zero;
        _pointer.Dragging = false;
        _pointer.EligibleForClick = true;
        var pressed = Execute<IPointerDownHandler>(top, h => h.OnPointerDown(_pointer));
        _clickTarget = Find<IPointerClickHandler>(top);
        _pointer.PointerPress = pressed ?? _clickTarget;
        _pointer.PointerDrag = Find<IDragHandler>(top) ?? Find<IBeginDragHandler>(top);
        if (_pointer.PointerDrag != null) Execute<IInitializePotentialDragHandler>(_pointer.PointerDrag, h => h.OnInitializePotentialDrag(_pointer), bubble: false);
        SetSelected(Find<Selectable>(top));
    }

    private void Hold(Vector2 pos)
    {
        var drag = _pointer.PointerDrag;
        if (drag == null || !drag.IsAlive) return;
        float threshold = DragThreshold * Screen.Dpi / Screen.FallbackDpi;
        if (!_pointer.Dragging && (pos - _pointer.PressPosition).magnitude >= threshold)
        {
            _pointer.Dragging = true;
            // The delta of the first drag event is the whole move since the press, so direction tests see it.
            _pointer.Delta = pos - _pointer.PressPosition;
            Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_pointer), bubble: false);
            var press = _pointer.PointerPress;
            if (press != null && press != drag)
            {
                if (press.IsAlive) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_pointer));
                _pointer.EligibleForClick = false;
                _pointer.PointerPress = null;
            }
            _pointer.Delta = Vector2.zero;
        }
        else if (_pointer.Dragging && _pointer.Delta.sqrMagnitude > 0f)
            Execute<IDragHandler>(drag, h => h.OnDrag(_pointer), bubble: false);
    }

    private void Release(SceneObject? top)
    {
        _pressed = false;
        var press = _pointer.PointerPress;
        if (press != null && press.IsAlive) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_pointer));
        if (_pointer.EligibleForClick && _clickTarget != null && _clickTarget.IsAlive && Find<IPointerClickHandler>(top) == _clickTarget)
            Execute<IPointerClickHandler>(_clickTarget, h => h.OnPointerClick(_pointer), bubble: false);
        if (_pointer.Dragging && _pointer.PointerDrag is { IsAlive: true } drag)
            Execute<IEndDragHandler>(drag, h => h.OnEndDrag(_pointer), bubble: false);
        _pointer.Dragging = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _clickTarget = null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled component of type T.</summary>
    public static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
            if (Handler<T>(t.SceneObject) != null) return t.SceneObject;
        return null;
    }

    private static T? Handler<T>(SceneObject so) where T : class
    {
        if (so.IsDestroyed) return null;
        var components = so.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return handler;
        }
        return null;
    }

    /// <summary>Sends an event to every enabled handler of the object found (bubbling up unless told not to); returns that object.</summary>
    public static SceneObject? Execute<T>(SceneObject? start, Action<T> send, bool bubble = true) where T : class
    {
        var target = bubble ? Find<T>(start) : start;
        if (target == null || target.IsDestroyed) return null;
        bool any = false;
        foreach (var c in target.AllComponents.ToArray())
        {
            if (c is not T handler || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            any = true;
            try { send(handler); }
            catch (Exception e) { Log.Error($"{c} failed in a UI event: {e}"); }
        }
        return any ? target : null;
    }
}
