using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>An ad-mediation service adapter, called by the SDK bridge on the main thread.</summary>
public interface IMediator : ISdkService
{
    void Initialize();
    void RegisterEvents();
    void ShowRewardedVideoAd(string? placementId);
    bool IsRewardedVideoAdAvailable(string? placementId);
    void LoadBanner(BannerSize size, BannerPosition position, string? placementId, Color backgroundColor);
    void ShowBanner(string? placementId);
    void HideBanner(string? placementId);
    void DestroyBanner(string? placementId);
    void ShowInterstitial(string? placementId);
    bool IsInterstitialAvailable(string? placementId);
}
