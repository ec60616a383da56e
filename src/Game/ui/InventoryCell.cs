using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>One row of the inventory column: the crop's icon and its count, which counts up or down to each new value.</summary>
public class InventoryCell : Behaviour
{
    public const float CountSeconds = 0.5f;

    public CropData? Data;
    [Content(Required = true)]
    public Image? Picto;
    [Content(Required = true)]
    public Text? AmountText;
    public int prevAmount;

    private TweenHandle _increaseTween;
    private Action<float>? _showCount;

    /// <summary>The count the row shows now.</summary>
    public int Shown { get; private set; }

    public void Init(CropData data, int amount)
    {
        _increaseTween.Kill();
        Data = data;
        if (Picto != null) Picto.Sprite = InteractionButton.LoadSprite(data.Icon);
        prevAmount = amount;
        Show(amount);
    }

    /// <summary>The row goes: its count stops where it is.</summary>
    public void PutAway()
    {
        _increaseTween.Kill();
        Data = null;
    }

    public void Refresh(int newAmount)
    {
        // A count still running jumps to its end, so the next one starts from the value it was heading for.
        if (_increaseTween is { IsActive: true, IsPlaying: true }) _increaseTween.Kill(true);
        _increaseTween = Tweens.Value(prevAmount, newAmount, CountSeconds, _showCount ??= v => Show((int)MathF.Floor(v)))
            .SetEase(Ease.Linear).SetLink(SceneObject);
        prevAmount = newAmount;
    }

    // What the text was last written from: a count runs every frame for half a second, its text changes far less often.
    private int _written;
    private System.Globalization.CultureInfo? _writtenCulture;

    private void Show(int amount)
    {
        Shown = amount;
        if (AmountText == null) return;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (amount == _written && ReferenceEquals(culture, _writtenCulture)) return;
        _written = amount;
        _writtenCulture = culture;
        AmountText.Content = amount.ToString(culture);
    }
}
