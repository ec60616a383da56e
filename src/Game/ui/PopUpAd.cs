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

    private Action<bool>? _callback;

    public string Placement { get; private set; } = "";

    protected override void Start()
    {
        if (WatchButton != null) WatchButton.OnButtonClicked += OnWatch;
        if (DismissButton != null) DismissButton.OnButtonClicked += OnDismiss;
    }

    public void Init(bool coinVersion, string message, string placement, Action<bool>? callback)
    {
        Show(CoinImage, coinVersion, 200f);
        Show(BoostImage, !coinVersion, 300f);
        if (MessageText != null) MessageText.Content = message;
        Placement = placement;
        _callback = callback;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (WatchButton != null) WatchButton.IsClickable = AdsManager.Instance?.IsRewardedAdAvailable() == true;
    }

    public void OnWatch()
    {
        if (WatchButton != null && !WatchButton.IsClickable) return;
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        var callback = TakeCallback();
        RewardedVideo.Show(Placement, watched => callback?.Invoke(watched));
    }

    /// <summary>The dismiss button and the back key: the offer is declined.</summary>
    public void OnDismiss()
    {
        GameController.Instance?.TriggerHaptics(HapticKind.SelectionChange);
        TakeCallback()?.Invoke(false);
        BikeReset?.Invoke();
    }

    /// <summary>Puts the farmer back on or off the bike as before the offer; set by the game controller.</summary>
    public static Action? BikeReset;

    // The answer is given once: a second press of dismiss (or back) after watching does not pay twice.
    private Action<bool>? TakeCallback()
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
