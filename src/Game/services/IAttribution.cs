namespace SunnyParcels.Game;

/// <summary>An attribution service adapter, called by the SDK bridge on the main thread.</summary>
public interface IAttribution : ISdkService
{
    void Initialize(string appSubversion);
    void TrackAdRevenue(AdRevenueData data);
    void TrackEvent(string eventName, IDictionary<string, object>? arguments);
}
