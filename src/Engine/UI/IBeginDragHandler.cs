namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's BeginDrag event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
