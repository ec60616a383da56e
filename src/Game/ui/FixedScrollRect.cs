using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>Passes drags and scrolls on its object to the enclosing scroll view, so a nested list does not swallow them.</summary>
public class FixedScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public ScrollRect? MainScroll;

    protected override void Awake() => MainScroll ??= GetComponentInParent<ScrollRect>();

    public void OnBeginDrag(PointerEventData e) => MainScroll?.OnBeginDrag(e);

    public void OnDrag(PointerEventData e) => MainScroll?.OnDrag(e);

    public void OnEndDrag(PointerEventData e) => MainScroll?.OnEndDrag(e);

    public void OnScroll(PointerEventData e) => MainScroll?.OnScroll(e);
}
