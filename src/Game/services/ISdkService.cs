namespace SunnyParcels.Game;

/// <summary>What every SDK service adapter offers, whatever its kind: the pause notification, the integration check and the consent setters.</summary>
public interface ISdkService
{
    void OnApplicationPause(bool pause);
    void ValidateIntegration();
    void SetUserIsAboveRequiredAge(bool consent);
    void SetTermsAndConditionsAcceptance(bool consent);
    void SetAnalyticsTrackingConsentGranted(bool consent);
    void SetTailoredAdsConsentGranted(bool consent);
}
