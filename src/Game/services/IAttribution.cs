namespace SunnyParcels.Game;

/// <summary>An attribution service adapter, called by the SDK bridge on the main thread.</summary>
public interface IAttribution
{
    void Initialize(string appSubversion);
    void OnApplicationPause(bool pause);
    void ValidateIntegration();
    void SetUserIsAboveRequiredAge(bool consent);
    void SetTermsAndConditionsAcceptance(bool consent);
    void SetAnalyticsTrackingConsentGranted(bool consent);
    void SetTailoredAdsConsentGranted(bool consent);
    void TrackAdRevenue(AdRevenueData data);
    void TrackEvent(string eventName, IDictionary<string, object>? arguments);
}
