using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The outside ad-mediation service as the ad-mediation adapter uses it. Callbacks reach the listener on the main thread.</summary>
public interface IMediationService
{
    void SetSdkKey(string sdkKey);
    void SetListener(IMediationListener? listener);
    /// <summary>Starts the service; the listener's <see cref="IMediationListener.OnSdkInitialized"/> follows when it is ready.</summary>
    void Initialize();
    bool IsInitialized { get; }

    void LoadRewardedAd(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);

    void LoadInterstitial(string adUnitId);
    void ShowInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);

    void CreateBanner(string adUnitId, BannerPosition position, Color backgroundColor);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void SetIsAgeRestrictedUser(bool restricted);
    void SetHasUserConsent(bool consent);
    void ShowMediationDebugger();
}
