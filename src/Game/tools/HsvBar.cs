/*
 * Turns a press or drag along the bar into a fraction of its width and passes it to the picker.
 * SetChannel stores the value and refreshes its bars in turn, which recolours the segments and
 * moves the marker, so a bar does not redraw itself after a pick.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// One bar of the colour picker: its segments show the channel's range, its marker (anchored at the bar's left
/// edge) the current value.
/// </summary>
public class HsvBar : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public HsvColorPicker? Picker;
    public int Channel;
    public Image[] Segments = [];
    public RectTransform? Marker;

    public void OnPointerDown(PointerEventData e) => Pick(e.Position);
    public void OnDrag(PointerEventData e) => Pick(e.Position);
    public void OnInitializePotentialDrag(PointerEventData e) { }

    private void Pick(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (Picker == null || rt == null || !rt.ScreenPointToLocalPoint(screen, out var local)) return;
        var rect = rt.Rect;
        // With xMin -100 and width 200, local x 50 gives 150 / 200 = 0.75. A drag past either end
        // gives a fraction outside 0 to 1, which SetChannel clamps.
        Picker.SetChannel(Channel, rect.width <= 0f ? 0f : (local.x - rect.xMin) / rect.width);
    }

    public void Refresh()
    {
        if (Picker == null) return;
        for (int i = 0; i < Segments.Length; i++)
        {
            // Five segments get 0, 0.25, 0.5, 0.75 and 1; a lone segment takes 0, avoiding 0 / 0.
            float f = Segments.Length == 1 ? 0f : i / (float)(Segments.Length - 1);
            // The hue bar ignores the other channels, while saturation and value ramps depend on
            // them and must be redrawn when they change.
            Segments[i].Color = Channel switch
            {
                0 => Color.HSVToRGB(f, 1f, 1f),
                1 => Color.HSVToRGB(Picker.H, f, Picker.V),
                _ => Color.HSVToRGB(Picker.H, Picker.S, f),
            };
        }
        var rt = GetComponent<RectTransform>();
        if (Marker != null && rt != null)
            Marker.AnchoredPosition = new Vector2(rt.Rect.width * Picker.Channel(Channel), 0f);
    }
}
