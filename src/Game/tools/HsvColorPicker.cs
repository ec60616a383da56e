using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The colour panel's picker: hue, saturation and value bars (drag or press on a bar) and a preview. Assigning a
/// colour moves the bars without raising <see cref="onValueChanged"/>; moving a bar raises it with the new colour.
/// </summary>
public class HsvColorPicker : Behaviour
{
    public readonly UIEvent<Color> onValueChanged = new();
    public Image? Preview;
    public HsvBar[] Bars = [];

    public float H, S, V = 1f, A = 1f;

    public Color CurrentColor
    {
        get
        {
            var c = Color.HSVToRGB(H, S, V);
            c.a = A;
            return c;
        }
    }

    protected override void Start() => Refresh();

    public void AssignColor(Color color)
    {
        Color.RGBToHSV(color, out H, out S, out V);
        A = color.a;
        Refresh();
    }

    /// <summary>Sets one channel (0 hue, 1 saturation, 2 value) to a fraction from 0 to 1 and raises the change.</summary>
    public void SetChannel(int channel, float fraction)
    {
        fraction = Maths.Clamp01(fraction);
        switch (channel)
        {
            case 0: H = fraction; break;
            case 1: S = fraction; break;
            case 2: V = fraction; break;
            default: return;
        }
        Refresh();
        onValueChanged.Invoke(CurrentColor);
    }

    public float Channel(int channel) => channel switch { 0 => H, 1 => S, 2 => V, _ => 0f };

    private void Refresh()
    {
        if (Preview != null) Preview.Color = CurrentColor;
        foreach (var bar in Bars) bar.Refresh();
    }
}
