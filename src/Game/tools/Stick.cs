/*
 * Passes presses and releases of the knob on as events, then tints it. VirtualThumbstick listens
 * to both: the press starts its tracking of the pointer, the release ends it and recentres the
 * knob.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The on-screen stick's knob: red while held, white when let go.</summary>
public class Stick : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public readonly UIEvent<PointerEventData> onStickDown = new();
    public readonly UIEvent<PointerEventData> onStickUp = new();
    public Image? Image;

    public void OnPointerDown(PointerEventData e)
    {
        onStickDown.Invoke(e);
        if (Image != null) Image.Color = Color.red;
    }

    public void OnPointerUp(PointerEventData e)
    {
        onStickUp.Invoke(e);
        if (Image != null) Image.Color = Color.white;
    }
}
