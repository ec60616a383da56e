namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's PointerClick event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
