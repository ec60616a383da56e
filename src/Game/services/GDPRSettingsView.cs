/*
 * Shows the stored analytics and tailored-ads choices on two toggles and writes each change back
 * through listeners. Bind attaches the listeners, OnEnter loads the current choices, and OnDismiss
 * calls InformWithStoredChoices before saving the preferences.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>The consent settings: analytics and tailored advertising, each written as soon as it is switched.</summary>
public class GDPRSettingsView : View<GDPRSettingsView>
{
    public Toggle? SettingsAnalyticsAcceptanceToggle;
    public Toggle? SettingsTailoredAdsAcceptanceToggle;
    public Button? CloseButton;

    internal void Bind()
    {
        SettingsAnalyticsAcceptanceToggle?.OnValueChanged.AddListener(on => SetFlag(ConsentKeys.AnalyticsTracking, on));
        SettingsTailoredAdsAcceptanceToggle?.OnValueChanged.AddListener(on => SetFlag(ConsentKeys.TailoredAds, on));
        CloseButton?.OnClick.AddListener(Dismiss);
    }

    protected override void OnEnter()
    {
        // Set without notifying, so that showing a stored choice does not run the listener and
        // write it again.
        SettingsAnalyticsAcceptanceToggle?.SetIsOnWithoutNotify(Manager.Instance.IsAnalyticsGranted);
        SettingsTailoredAdsAcceptanceToggle?.SetIsOnWithoutNotify(Manager.Instance.IsTailoredAdsGranted);
    }

    protected override void OnDismiss()
    {
        OstrelLumboUtilities.InformWithStoredChoices();
        Prefs.Save();
    }
}
