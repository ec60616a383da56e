namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's InitializePotentialDrag event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
