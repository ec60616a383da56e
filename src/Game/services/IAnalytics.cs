/*
 * Lets the game report resource, progression, error, design and ad events to an analytics service
 * without depending on which one it is; pause, integration and consent calls come from
 * ISdkService.
 */
namespace SunnyParcels.Game;

/// <summary>An analytics service adapter, called by the SDK bridge on the main thread.</summary>
public interface IAnalytics : ISdkService
{
    void Initialize();
    void TrackResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId);
    /// <summary>
    /// The three overloads differ in how deep the progression path goes, from one name to three;
    /// the score comes last in each.
    /// </summary>
    void TrackProgressionEvent(ProgressionStatus status, string progression01, int score);
    void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);
    void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score);
    void TrackErrorEvent(ErrorSeverity severity, string message);
    void TrackDesignEvent(string eventName, float eventValue);
    void TrackAdEvent(AdAction adAction, AdType adType, string adNetwork, string? adPlacementId);
    void SetCustomDimension01(string customDimension);
    void SetCustomDimension02(string customDimension);
    void SetCustomDimension03(string customDimension);
}
