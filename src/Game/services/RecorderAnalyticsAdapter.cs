namespace SunnyParcels.Game;

/// <summary>
/// What the analytics-kind adapters share: their service, the consent switch (events are dropped while analytics
/// consent is refused) and the operations the game does not use, which do nothing.
/// </summary>
public abstract class RecorderAnalyticsAdapter : IAnalyticsWithInitializationCallback
{
    protected RecorderAnalyticsAdapter(LocalEventRecorder service)
    {
        Service = service;
    }

    public LocalEventRecorder Service { get; }

    /// <summary>Whether the player lets analytics record; granted until the consent flow says otherwise.</summary>
    public bool TrackingConsent { get; private set; } = true;

    public void Initialize() => Service.Started = true;

    public void Initialize(Action onInitialized)
    {
        Initialize();
        onInitialized();
    }

    public void SetAnalyticsTrackingConsentGranted(bool consent) => TrackingConsent = consent;

    public void TrackDesignEvent(string eventName, float eventValue)
    {
        if (TrackingConsent) SendDesignEvent(eventName, eventValue);
    }

    protected abstract void SendDesignEvent(string eventName, float eventValue);

    public void OnApplicationPause(bool pause) { }
    public void ValidateIntegration() { }
    public void SetUserIsAboveRequiredAge(bool consent) { }
    public void SetTermsAndConditionsAcceptance(bool consent) { }
    public void SetTailoredAdsConsentGranted(bool consent) { }
    public void TrackResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) { }
    public void TrackProgressionEvent(ProgressionStatus status, string progression01, int score) { }
    public void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) { }
    public void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) { }
    public void TrackErrorEvent(ErrorSeverity severity, string message) { }
    public void TrackAdEvent(AdAction adAction, AdType adType, string adNetwork, string? adPlacementId) { }
    public void SetCustomDimension01(string customDimension) { }
    public void SetCustomDimension02(string customDimension) { }
    public void SetCustomDimension03(string customDimension) { }
}
