using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>
/// The first consent screen: the privacy policy (with the age declaration), analytics and tailored advertising, each a
/// switch. Only the privacy policy is needed to play: refusing analytics or tailored ads still lets the player go on.
/// </summary>
public class GDPRWelcomeView : View<GDPRWelcomeView>
{
    public Toggle? PrivacyPolicyToggle;
    public Toggle? AnalyticsToggle;
    public Toggle? TailoredAdsToggle;
    public Button? AcceptAndPlayButton;

    internal void Bind()
    {
        PrivacyPolicyToggle?.OnValueChanged.AddListener(OnPrivacyPolicyChanged);
        AnalyticsToggle?.OnValueChanged.AddListener(OnAnalyticsChanged);
        TailoredAdsToggle?.OnValueChanged.AddListener(OnTailoredAdsChanged);
        AcceptAndPlayButton?.OnClick.AddListener(Dismiss);
        UpdateAcceptButton();
    }

    protected override void OnEnter()
    {
        var m = Manager.Instance;
        PrivacyPolicyToggle?.SetIsOnWithoutNotify(m.IsTermsAndConditionsAccepted && m.IsAboveRequiredAge);
        AnalyticsToggle?.SetIsOnWithoutNotify(m.IsAnalyticsGranted);
        TailoredAdsToggle?.SetIsOnWithoutNotify(m.IsTailoredAdsGranted);
        UpdateAcceptButton();
    }

    public void OnPrivacyPolicyChanged(bool on)
    {
        SetFlag(ConsentKeys.AboveRequiredAge, on);
        SetFlag(ConsentKeys.TermsAndConditions, on);
        UpdateAcceptButton();
    }

    public void OnAnalyticsChanged(bool on)
    {
        SetFlag(ConsentKeys.AnalyticsTracking, on);
        UpdateAcceptButton();
    }

    public void OnTailoredAdsChanged(bool on)
    {
        SetFlag(ConsentKeys.TailoredAds, on);
        UpdateAcceptButton();
    }

    private void UpdateAcceptButton()
    {
        var m = Manager.Instance;
        if (AcceptAndPlayButton != null) AcceptAndPlayButton.Interactable = m.IsTermsAndConditionsAccepted && m.IsAboveRequiredAge;
    }

    /// <summary>Where no law protects the player: everything granted, as the switches would, and the screen goes away.</summary>
    public void SkipGdprWelcomeView()
    {
        OnTailoredAdsChanged(true);
        OnAnalyticsChanged(true);
        OnPrivacyPolicyChanged(true);
        Dismiss();
    }

    /// <summary>The platform's answer to the tracking question (none ever comes on this platform).</summary>
    public void OnTrackingAnswer(int status)
    {
        IDFAPrePopup.SendTrackingAnswerEvents(status);
        if (GDPRPendrelUtils.GetPendrelDynamicVariableValue("enable_idfa_paywall", false)) PayWall.Instance?.Enter(this);
        SetFlag(ConsentKeys.TrackingAsked, true);
        Prefs.Save();
    }

    protected override void OnDismiss()
    {
        OstrelLumboUtilities.TrackEvent("gdpr_first_accept", attribution: true);
        Prefs.Save();
        OstrelLumboUtilities.InformWithStoredChoices();
    }
}
