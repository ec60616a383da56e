/*
 * Keys the listener lists that EventTrigger fills on first use.
 */
namespace SunnyParcels.Engine.UI;

public enum EventTriggerType { PointerDown, PointerUp, PointerClick, PointerEnter, PointerExit, BeginDrag, Drag, EndDrag }
