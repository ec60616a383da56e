namespace SunnyParcels.Game;

/// <summary>The analytics service adapter: each design event goes to the analytics service with its name and value.</summary>
public sealed class AnalyticsServiceAdapter : RecorderAnalyticsAdapter
{
    public AnalyticsServiceAdapter() : this(SdkServices.Analytics) { }

    public AnalyticsServiceAdapter(LocalEventRecorder service) : base(service) { }

    protected override void SendDesignEvent(string eventName, float eventValue) => Service.Record("design", eventName, eventValue);
}
