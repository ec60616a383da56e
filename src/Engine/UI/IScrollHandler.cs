namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's Scroll event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
