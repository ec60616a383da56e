namespace SunnyParcels.Game;

/// <summary>An analytics adapter that reports when its service is ready.</summary>
public interface IAnalyticsWithInitializationCallback : IAnalytics
{
    void Initialize(Action onInitialized);
}
