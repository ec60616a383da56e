using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The rain's announcement. Its one button (and the back key) ends the rain and restarts the interstitial cool-down,
/// but only from 0.5 s after it opened, so a press meant for something else does not end the rain at once. In capture
/// mode it answers itself then.
/// </summary>
public class PopupRain : Popup
{
    public const float ClickableAfterSeconds = 0.5f;
    public const string MessageKey = "RainPopUpFreeMsg";

    [Content(Required = true)]
    public Text? Message;
    [Content(Required = true)]
    public CustomButton? LetsGrowButton;

    private bool _clickable;
    private TweenHandle _unlock;

    public bool IsClickable => _clickable;

    protected override void Awake()
    {
        if (LetsGrowButton != null) LetsGrowButton.OnButtonClicked += OnLetsGrowButtonClicked;
    }

    public override void Open()
    {
        base.Open();
        _clickable = false;
        if (Message != null) Message.Content = LocalizationManager.Instance?.Localize(MessageKey) ?? MessageKey;
        _unlock.Kill();
        _unlock = Tweens.DelayedCall(ClickableAfterSeconds, () =>
        {
            _unlock = null;
            _clickable = true;
            if (GameController.IsInUaMode) OnLetsGrowButtonClicked();
        }, ignoreTimeScale: true).SetLink(SceneObject);
    }

    public override void OnBackKey() => OnLetsGrowButtonClicked();

    /// <summary>The button: the rain stops, the interstitial cool-down starts again from now, the pop-up closes.</summary>
    public void OnLetsGrowButtonClicked()
    {
        if (!_clickable) return;
        // One answer per opening: a click and the back key in the same frame stop the rain once.
        _clickable = false;
        var controller = GameController.Instance;
        controller?.TriggerHaptics(HapticKind.SelectionChange);
        controller?.StopRain();
        AdsManager.Instance?.ResetInterstitialCoolDown(false);
        Close();
    }
}
