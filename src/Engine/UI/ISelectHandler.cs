namespace SunnyParcels.Engine.UI;

/// <summary>Receives the event system's Select event (sent to the nearest enabled handler at or above the object hit).</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
