namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's PointerUp event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
