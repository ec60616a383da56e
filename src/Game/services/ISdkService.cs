namespace SunnyParcels.Game;

/// <summary>What every SDK service adapter offers, whatever its kind: the pause notification, the integration check and the consent setters.</summary>
public interface ISdkService
{
    void OnApplicationPause(bool pause);
    void ValidateIntegration();
    [SunnyParcels.Engine.ScriptHidden]
    void SetUserIsAboveRequiredAge(bool consent);
    [SunnyParcels.Engine.ScriptHidden]
    void SetTermsAndConditionsAcceptance(bool consent);
    [SunnyParcels.Engine.ScriptHidden]
    void SetAnalyticsTrackingConsentGranted(bool consent);
    [SunnyParcels.Engine.ScriptHidden]
    void SetTailoredAdsConsentGranted(bool consent);
}
