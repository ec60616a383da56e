using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>One crop's bar of a barn panel: the stock against the capacity, or a grey locked look with no worker hired.</summary>
public class BarnHUDBar : Behaviour
{
    public static readonly Color LockedColor = new(0.7169f, 0.7169f, 0.7169f, 1f);

    [Content]
    public Image? Picto;
    [Content]
    public SceneObject? LockedRoot;
    [Content]
    public SceneObject? UnlockedRoot;
    [Content]
    public Text? Amount;
    [Content]
    public Image? FillBar;
    public CropData? Crop;
    public Barn? Barn;
    private bool _locked;
    private float _prevFillAmount;
    private TweenHandle _fillTween;

    public bool IsLocked => _locked;

    public void Init(CropData crop, Barn barn)
    {
        Crop = crop;
        Barn = barn;
        if (Picto != null) Picto.Sprite = InteractionButton.LoadSprite(crop.Icon);
        if (FillBar != null) FillBar.Color = crop.UpgradeBarColor;
        Refresh();
    }

    public void Refresh()
    {
        if (Crop == null || Barn == null) return;
        bool locked = !Barn.IsWorkerOfCropTypeUnlocked(Crop);
        SwitchUnlockStatus(locked);
        if (locked) return;
        int stock = Barn.GetStock(Crop), capacity = Barn.Capacity;
        float ratio = capacity > 0 ? (float)stock / capacity : 1f;
        // A running fill stops where it got to, and the new one goes on from there: two fills never fight over the bar.
        if (_fillTween.IsActive && FillBar != null) _prevFillAmount = FillBar.FillAmount;
        _fillTween.Kill();
        _fillTarget = ratio;
        _fillTween = Tweens.Value(_prevFillAmount, ratio, 1f, _fill ??= Fill)
            .SetLink(SceneObject)
            .OnComplete(_filled ??= Filled);
        if (Amount == null) return;
        Span<char> text = stackalloc char[24];
        if (ratio >= 1f) Amount.Content = Localized("FullCaps");
        else if (text.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{stock}/{capacity}", out int written)) Amount.SetContent(text[..written]);
        else Amount.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", stock, capacity);
    }

    // The fill under way and its end, with one delegate each: a refresh of the bar makes no closure.
    private float _fillTarget;
    private Action<float>? _fill;
    private Action? _filled;

    private void Fill(float amount)
    {
        if (FillBar != null) FillBar.FillAmount = amount;
    }

    private void Filled() => _prevFillAmount = _fillTarget;

    public void SwitchUnlockStatus(bool locked)
    {
        _locked = locked;
        LockedRoot?.SetActive(locked);
        UnlockedRoot?.SetActive(!locked);
        if (FillBar == null) return;
        if (locked)
        {
            _fillTween.Kill();
            _fillTween = null;
            FillBar.FillAmount = 1f;
            FillBar.Color = LockedColor;
        }
        else if (Crop != null) FillBar.Color = Color.Lerp(Crop.UpgradeBarColor, Color.white, 0.4f);
    }

    internal static string Localized(string key) => LocalizationManager.Instance?.Localize(key) ?? key;
}
