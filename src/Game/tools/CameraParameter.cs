using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>One row of the capture camera's settings: a title and a live number edited through a text field.</summary>
public class CameraParameter
{
    public string Title = "";
    public float Value;
    public InputField? Field;
    public Text? TitleText;

    /// <summary>Takes the starting value; from then on every text of the field that reads as a number becomes the value.</summary>
    public void Setup(float value)
    {
        Value = value;
        if (Field != null)
        {
            Field.Text = value.ToString(CultureInfo.InvariantCulture);
            Field.OnValueChanged.AddListener(text =>
            {
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)) Value = parsed;
            });
        }
        if (TitleText != null) TitleText.Content = Title;
    }
}
