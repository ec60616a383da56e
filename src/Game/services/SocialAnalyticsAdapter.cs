namespace SunnyParcels.Game;

/// <summary>The social network's app-event logging: each design event becomes an app event of that name and value, with no parameters.</summary>
public sealed class SocialAnalyticsAdapter : RecorderAnalyticsAdapter
{
    public SocialAnalyticsAdapter() : this(SdkServices.Social) { }

    public SocialAnalyticsAdapter(LocalEventRecorder service) : base(service) { }

    protected override void SendDesignEvent(string eventName, float eventValue) => Service.Record("app_event", eventName, eventValue);
}
