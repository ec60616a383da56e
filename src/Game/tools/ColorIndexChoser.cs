using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A swatch of the colour panel: chooses one colour index of the current binding; tinted with that colour.</summary>
public class ColorIndexChoser : Behaviour
{
    public Image? BG;
    public Text? Text;
    private int _index;
    private string _bindingName = "";

    public int Index => _index;

    public void Init(string binding, int index)
    {
        _bindingName = binding;
        _index = index;
        if (Text != null) Text.Content = index.ToString(CultureInfo.InvariantCulture);
        RefreshColor(ColorPickerScript.Instance?.GetColorByName(binding, index) ?? Color.white);
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => ColorPickerScript.Instance?.SetCurrentColorIndex(_index);

    public void RefreshColor(Color color)
    {
        if (BG != null) BG.Color = color;
    }
}
