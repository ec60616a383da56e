using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The look of a consent switch: green with the knob right while on, grey with the knob left while off.</summary>
internal sealed class ConsentSwitch : Behaviour
{
    public Toggle? Toggle;
    public Image? Background;
    public RectTransform? Knob;
    public Color OnColor, OffColor;

    protected override void LateUpdate()
    {
        if (Toggle == null || Background == null || Knob == null) return;
        bool on = Toggle.IsOn;
        Background.Color = on ? OnColor : OffColor;
        float x = on ? 1f : 0f;
        if (Knob.AnchorMin.x != x)
        {
            Knob.AnchorMin = new Vector2(x, 0.5f);
            Knob.AnchorMax = new Vector2(x, 0.5f);
            Knob.AnchoredPosition = new Vector2(on ? -48 : 48, 0);
        }
    }
}
