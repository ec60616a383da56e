namespace SunnyParcels.Game;

/// <summary>The consent choices in the preference store: 1 means yes, anything else no, a missing key reads 0.</summary>
public static class ConsentKeys
{
    public const string TermsAndConditions = "rurovazedoz.gdpr.terms_and_conditions";
    public const string AboveRequiredAge = "rurovazedoz.gdpr.above_required_age";
    public const string AnalyticsTracking = "rurovazedoz.gdpr.analytics_tracking";
    public const string TailoredAds = "rurovazedoz.gdpr.tailored_ads";
    public const string TrackingAsked = "rurovazedoz.idfa.ios_ads_tracking_asked";

    /// <summary>Every log line of the consent flow starts with this.</summary>
    public const string LogPrefix = "[Ostrel Games GDPR] ";
}
