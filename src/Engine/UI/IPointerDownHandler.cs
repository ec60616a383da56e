namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's PointerDown event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
