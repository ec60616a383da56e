/*
 * Turns attribution calls into entries of a LocalEventRecorder, the shared SdkServices one unless
 * another is passed in, and lets only the analytics consent decide whether an event is recorded.
 */
namespace SunnyParcels.Game;

/// <summary>The attribution service adapter: events by name, with their arguments when there are any.</summary>
public sealed class AttributionServiceAdapter : IAttributionWithInitializationCallback
{
    public AttributionServiceAdapter() : this(SdkServices.Attribution) { }

    public AttributionServiceAdapter(LocalEventRecorder service)
    {
        Service = service;
    }

    public LocalEventRecorder Service { get; }

    public string AppSubversion { get; private set; } = "";

    /// <summary>Whether the player lets the service record; granted until the consent flow says otherwise.</summary>
    public bool TrackingConsent { get; private set; } = true;

    public void Initialize(string appSubversion)
    {
        // A null subversion is stored as empty, so AppSubversion is never null.
        AppSubversion = appSubversion ?? "";
        Service.Started = true;
    }

    public void Initialize(string appSubversion, Action onInitialized)
    {
        Initialize(appSubversion);
        // Runs synchronously after Started is set, so the handler already sees a started service;
        // it must not be null.
        onInitialized();
    }

    public void TrackEvent(string eventName, IDictionary<string, object>? arguments)
    {
        RurovaZedozLog.Debug("[Ostrel Lumbo] Attribution event: " + eventName);
        if (arguments != null) RurovaZedozLog.Debug("[Ostrel Lumbo] Attribution event arguments: " + LocalEventRecorder.ToJson(arguments));
        // Checked after the debug calls, so a refused event is still handed to the log but is
        // dropped, not queued for later consent.
        if (!TrackingConsent) return;
        // An empty dictionary is still passed as arguments; only null takes the shorter call.
        if (arguments != null) Service.Record("event", eventName, null, arguments);
        else Service.Record("event", eventName);
    }

    public void SetAnalyticsTrackingConsentGranted(bool consent) => TrackingConsent = consent;

    public void OnApplicationPause(bool pause) { }
    public void ValidateIntegration() { }
    public void SetUserIsAboveRequiredAge(bool consent) { }
    public void SetTermsAndConditionsAcceptance(bool consent) { }
    public void SetTailoredAdsConsentGranted(bool consent) { }
    public void TrackAdRevenue(AdRevenueData data) { }
}
