using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The offer screen: a rewarded video for a reward. It never hides itself; the owner of the callback hides it and
/// shows the game screen again.
/// </summary>
public class PopUpAd : Behaviour
{
    [Content(Required = true)]
    public Image? CoinImage;
    [Content(Required = true)]
    public Image? BoostImage;
    [Content(Required = true)]
    public Text? MessageText;
    [Content(Required = true)]
    public CustomButton? WatchButton;
    [Content(Required = true)]
    public CustomButton? DismissButton;

    private GameController.AdCompleteCallback? _callback;
    private bool _isClickable;

    public string Placement { get; private set; } = "";

    protected override void Start()
    {
        if (WatchButton != null) WatchButton.OnButtonClicked += OnWatch;
        if (DismissButton != null) DismissButton.OnButtonClicked += OnDismiss;
    }

    public void Init(bool coinVersion, string message, string placement, GameController.AdCompleteCallback? callback)
    {
        Show(CoinImage, coinVersion, 200f);
        Show(BoostImage, !coinVersion, 300f);
        if (MessageText != null) MessageText.Content = message;
        Placement = placement;
        _callback = callback;
        SceneObject.SetActive(true);
    }

    /// <summary>Whether the watch button works: a rewarded video is ready (asked every frame).</summary>
    public bool IsClickable => _isClickable;

    protected override void Update() => RefreshClickable();

    private void RefreshClickable()
    {
        _isClickable = AdsManager.Instance?.IsRewardedAdAvailable() == true;
        if (WatchButton != null) WatchButton.IsClickable = _isClickable;
    }

    /// <summary>The watch button: the rewarded video of the offer; the opener learns whether it was watched to the end.</summary>
    public void OnWatch()
    {
        RefreshClickable();
        var manager = AdsManager.Instance;
        if (!_isClickable || manager == null) return;
        var callback = TakeCallback();
        if (callback == null) return;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        manager.ShowRewarded(Placement, watched => callback(watched));
    }

    /// <summary>The dismiss button and the back key: the offer is declined and the farmer's bike state comes back.</summary>
    public void OnDismiss()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        TakeCallback()?.Invoke(false);
        GameController.Instance?.ResetBike();
    }

    // The answer is given once: a second press of dismiss (or back) after watching does not pay twice.
    private GameController.AdCompleteCallback? TakeCallback()
    {
        var callback = _callback;
        _callback = null;
        return callback;
    }

    private static void Show(Image? image, bool shown, float size)
    {
        if (image == null) return;
        image.SceneObject.SetActive(shown);
        if (shown) image.RectTransform.SizeDelta = new Vector2(size, size);
    }
}
