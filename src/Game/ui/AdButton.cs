/*
 * Puts an advertisement between a click and the button's ordinary action, which the manager's
 * callback runs only on success. RefreshAdAvailable runs every frame and keeps the icon and
 * clickability in step with what the manager can show. Two flags and a timestamp govern the
 * analytics: an offer is reported when the button becomes clickable, a click only when the button
 * is disabled.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// A button whose click first needs a rewarded video (or, with <see cref="ShowIV"/>, an interstitial) seen to the end;
/// only then does its ordinary click happen. Without an advertisement manager, or with <see cref="RequireAd"/> off, it
/// is an ordinary button without the advertisement icon.
/// </summary>
public class AdButton : CustomButton
{
    [Content]
    public bool RequireAd = true;
    [Content]
    public bool ShowIV;
    [Content]
    public bool OverrideDefaultColor;
    [Content]
    public Color OverridenColor = Color.white;
    [Content]
    public bool OverrideDefaultUnactiveColor;
    [Content]
    public Color OverridenUnactiveColor = Color.white;
    [Content]
    public Image? AdImage;
    [Content]
    public string? AdName = "rewardedVideo";
    [Content]
    public bool active = true;

    /// <summary>
    /// Holds back repeated offer events until OnEnable clears it.
    /// </summary>
    private bool _proposed;
    /// <summary>
    /// Set when a click requests an advertisement, whatever its outcome, and read in OnDisable.
    /// </summary>
    private bool _triggered;
    /// <summary>
    /// Not reset in OnEnable, so it spaces offers across quick hide and show; the very low start
    /// lets the first one through.
    /// </summary>
    private float lastLogTime = float.MinValue;

    /// <summary>Raised when a click starts an advertisement.</summary>
    public event ButtonclickedDelegate? OnAdTriggered;

    protected override void Start()
    {
        if (OverrideDefaultColor) ActiveColor = OverridenColor;
        if (OverrideDefaultUnactiveColor) UnactiveColor = OverridenUnactiveColor;
        RefreshAdAvailable();
        Refresh();
    }

    protected override void OnEnable()
    {
        RefreshAdAvailable();
        _proposed = false;
        _triggered = false;
    }

    protected override void Update() => RefreshAdAvailable();

    protected override void OnDisable()
    {
        if (_triggered) Track("Rewarded:" + AdName + ":Clicked");
    }

    /// <summary>Sets the label and the placement; an empty placement makes it an ordinary button.</summary>
    public void Init(string label, string adId)
    {
        Init(label);
        // Set before the refresh below, which reads it to decide between the plain and the
        // advertisement state.
        RequireAd = !string.IsNullOrEmpty(adId);
        AdName = string.IsNullOrEmpty(adId) ? null : adId;
        RefreshAdAvailable();
    }

    public void RefreshAdAvailable()
    {
        var manager = AdsManager.Instance;
        if (!RequireAd || manager == null)
        {
            AdImage?.SceneObject.SetActive(false);
            IsClickable = true;
            return;
        }
        AdImage?.SceneObject.SetActive(true);
        // Only the rewarded branch also asks for a reachable network; both need the active flag.
        bool clickable = ShowIV
            ? manager.IsInterstitialAdAvailable() && active
            : manager.IsRewardedAdAvailable() && active && Application.InternetReachable;
        IsClickable = clickable;
        // If an offer went out at 10.0 s and OnEnable cleared the flag at 10.4 s, the next waits
        // until the time passes 11 s.
        if (clickable && !_proposed && GameTime.Time > lastLogTime + 1f)
        {
            _proposed = true;
            lastLogTime = GameTime.Time;
            Track("Rewarded:" + AdName + ":Proposed");
        }
    }

    public override void OnClick()
    {
        if (!Enabled) return;
        var manager = AdsManager.Instance;
        if (!RequireAd || manager == null)
        {
            base.OnClick();
            return;
        }
        OnAdTriggered?.Invoke();
        _triggered = true;
        string placement = AdName ?? "";
        if (ShowIV)
        {
            // The base click waits for this callback; a failed showing skips it but still
            // refreshes availability.
            manager.ShowInterstitial(placement, success =>
            {
                Log.Info("Success : " + (success ? "True" : "False"));
                if (success) base.OnClick();
                RefreshAdAvailable();
            }, true);
        }
        else
        {
            manager.ShowRewarded(placement, success =>
            {
                if (success) base.OnClick();
                RefreshAdAvailable();
            });
        }
        RefreshAdAvailable();
    }

    private static void Track(string name)
    {
        // Without a loaded save the event carries level 0.
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.TrackDesignEvent(name, GameController.GameSave?.LevelIdx ?? 0);
    }
}
