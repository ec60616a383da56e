namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's Deselect event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
