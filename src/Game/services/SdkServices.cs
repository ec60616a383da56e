namespace SunnyParcels.Game;

/// <summary>
/// The outside services behind the SDK's adapters. On the desktop they are local stand-ins: a simulated mediation
/// service, event recorders in the data folder, and the desktop's answers for the advertising id and tracking permission.
/// Tests put fakes here before the facade starts.
/// </summary>
public static class SdkServices
{
    [ScriptHidden]
    public static IMediationService Mediation { get; set; } = new SimulatedMediationService();
    public static LocalEventRecorder Analytics { get; set; } = new("analytics_events.jsonl");
    public static LocalEventRecorder Social { get; set; } = new("social_events.jsonl");
    public static LocalEventRecorder Attribution { get; set; } = new("attribution_events.jsonl");
    [ScriptHidden]
    public static IAdvertisingIdProvider AdvertisingId { get; set; } = new DesktopAdvertisingId();
    [ScriptHidden]
    public static ITrackingPermission TrackingPermission { get; set; } = new DesktopTrackingPermission();

    [ScriptHidden]
    public static void Reset()
    {
        (Mediation as IDisposable)?.Dispose();
        Mediation = new SimulatedMediationService();
        Analytics = new LocalEventRecorder("analytics_events.jsonl");
        Social = new LocalEventRecorder("social_events.jsonl");
        Attribution = new LocalEventRecorder("attribution_events.jsonl");
        AdvertisingId = new DesktopAdvertisingId();
        TrackingPermission = new DesktopTrackingPermission();
    }
}
