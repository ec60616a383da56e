namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's Drag event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
