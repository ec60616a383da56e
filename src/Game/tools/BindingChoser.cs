using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A button of the colour panel's left bar: chooses its binding; tinted with the binding's colour 0.</summary>
public class BindingChoser : Behaviour
{
    public Image? BG;
    public Text? Text;
    private ColorPickerBinding? _binding;

    public ColorPickerBinding? Binding => _binding;

    public void Init(ColorPickerBinding binding)
    {
        _binding = binding;
        if (Text != null) Text.Content = binding.Name;
        RefreshColor(ColorPickerScript.Instance?.GetColorByName(binding.Name, 0) ?? Color.white);
        GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (_binding != null) ColorPickerScript.Instance?.SetCurrentColorBinding(_binding.Name);
    }

    public void RefreshColor(Color color)
    {
        if (BG != null) BG.Color = color;
    }
}
