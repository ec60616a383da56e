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

    /// <summary>The largest sensitivity a row takes (units or degrees per second); the smallest is 0.</summary>
    public const float MaxValue = 1000f;

    /// <summary>
    /// Takes the starting value; from then on every text of the field that reads as a number from 0 to
    /// <see cref="MaxValue"/> becomes the value. Anything else ("NaN", "Infinity", "1e39", -5) is refused as text that
    /// does not parse: the value stays, so the camera never moves by a number that would lose it.
    /// </summary>
    public void Setup(float value)
    {
        Value = value;
        if (Field != null)
        {
            Field.Text = value.ToString(CultureInfo.InvariantCulture);
            Field.OnValueChanged.AddListener(text =>
            {
                if (TryRead(text, out float parsed)) Value = parsed;
                else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                    Log.Warning($"Capture camera: \"{text}\" is not a {Title} sensitivity from 0 to {MaxValue}; it stays {Value}");
            });
        }
        if (TitleText != null) TitleText.Content = Title;
    }

    /// <summary>Reads a sensitivity: a finite number from 0 to <see cref="MaxValue"/>.</summary>
    public static bool TryRead(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value is >= 0f and <= MaxValue;
}
