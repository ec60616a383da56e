/*
 * Offers the player random or tailored ads and reports each step as a consent event. Choosing
 * random ads dismisses the view, while choosing tailored ads enters the tracking settings and
 * passes this view along. Dismissal is what stores the answer.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The choice between random and tailored advertising after the tracking question was refused.</summary>
public class PayWall : View<PayWall>
{
    public Button? RandomAdsButton;
    public Button? TailoredAdsButton;
    public Button? _AllowTrackingButton;

    internal void Bind()
    {
        RandomAdsButton?.OnClick.AddListener(OnRandomAdsClicked);
        TailoredAdsButton?.OnClick.AddListener(OnTailoredAdsClicked);
    }

    protected override void OnEnter()
    {
        OstrelLumboUtilities.TrackEvent("paywall_open", attribution: false);
        _AllowTrackingButton?.SceneObject.SetActive(Manager.Instance.AllowAppstoRequesttoTrackSetting);
    }

    public void OnRandomAdsClicked()
    {
        OstrelLumboUtilities.TrackEvent("paywall_play_with_random_ads", attribution: false);
        Dismiss();
    }

    public void OnTailoredAdsClicked()
    {
        OstrelLumboUtilities.TrackEvent("paywall_allow_tailored_ads_click", attribution: false);
        TrackingSettingsView.Instance?.Enter(this);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && IsVisible) EventSystem.Current?.ClearSelection();
    }

    protected override void OnDismiss()
    {
        // Set here rather than in OnRandomAdsClicked, so a dismissal that starts elsewhere records
        // the flag too.
        SetFlag(ConsentKeys.TrackingAsked, true);
        Prefs.Save();
    }
}
