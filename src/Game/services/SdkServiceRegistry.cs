namespace SunnyParcels.Game;

/// <summary>
/// The service adapter classes available to the SDK bridge, registered by hand (in place of a scan of the assemblies).
/// Each entry makes a new adapter; one that throws is logged and skipped by the bridge.
/// </summary>
public static class SdkServiceRegistry
{
    public static List<(string Name, Func<IMediator> Create)> Mediators { get; } = new();
    public static List<(string Name, Func<IAttribution> Create)> Attributions { get; } = new();
    public static List<(string Name, Func<IAnalytics> Create)> Analytics { get; } = new();

    static SdkServiceRegistry() => Reset();

    public static int Count => Mediators.Count + Attributions.Count + Analytics.Count;

    /// <summary>Back to the game's own adapters.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        Clear();
        Mediators.Add((nameof(AdMediationAdapter), () => new AdMediationAdapter()));
        Attributions.Add((nameof(AttributionServiceAdapter), () => new AttributionServiceAdapter()));
        Analytics.Add((nameof(AnalyticsServiceAdapter), () => new AnalyticsServiceAdapter()));
        Analytics.Add((nameof(SocialAnalyticsAdapter), () => new SocialAnalyticsAdapter()));
    }

    public static void Clear()
    {
        Mediators.Clear();
        Attributions.Clear();
        Analytics.Clear();
    }
}
