namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's PointerExit event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
