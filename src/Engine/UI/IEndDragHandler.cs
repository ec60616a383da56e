namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's EndDrag event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
