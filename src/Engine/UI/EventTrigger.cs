namespace SunnyParcels.Engine.UI;

/// <summary>
/// Pointer events of an object as listener lists, for elements that are not buttons (a hold-to-use tool, a joystick).
/// Pointer up is delivered here when this object took the press, wherever the pointer is released.
/// Disabling the component stops it receiving events.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Dictionary<EventTriggerType, UIEvent<PointerEventData>> _events = new();

    /// <summary>The listener list of one kind of event (made on first use).</summary>
    public UIEvent<PointerEventData> Get(EventTriggerType type)
    {
        if (!_events.TryGetValue(type, out var e)) _events[type] = e = new UIEvent<PointerEventData>();
        return e;
    }

    public UIEvent<PointerEventData> PointerDown => Get(EventTriggerType.PointerDown);
    public UIEvent<PointerEventData> PointerUp => Get(EventTriggerType.PointerUp);

    private void Raise(EventTriggerType type, PointerEventData e)
    {
        if (_events.TryGetValue(type, out var list)) list.Invoke(e);
    }

    public void OnPointerDown(PointerEventData e) => Raise(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Raise(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Raise(EventTriggerType.PointerClick, e);
    public void OnPointerEnter(PointerEventData e) => Raise(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Raise(EventTriggerType.PointerExit, e);
    public void OnBeginDrag(PointerEventData e) => Raise(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Raise(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Raise(EventTriggerType.EndDrag, e);

    protected internal override void OnCloned() => _events = new();
}
