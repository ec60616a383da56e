namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's PointerEnter event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
