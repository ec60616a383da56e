/*
 * Receives what the mediation service reports about its start and its ads. Ad callbacks name their
 * ad unit, so one listener can serve several units by comparing ids. Rewarded and interstitial ads
 * report loading, display, clicks and hiding; banners only clicks and load failures.
 */
namespace SunnyParcels.Game;

/// <summary>The ad-mediation service's callbacks.</summary>
public interface IMediationListener
{
    void OnSdkInitialized();

    void OnRewardedAdLoaded(string adUnitId);
    void OnRewardedAdLoadFailed(string adUnitId, int errorCode);
    void OnRewardedAdDisplayed(string adUnitId);
    void OnRewardedAdFailedToDisplay(string adUnitId, int errorCode);
    void OnRewardedAdClicked(string adUnitId);
    void OnRewardedAdHidden(string adUnitId);
    /// <summary>
    /// Reported apart from OnRewardedAdHidden, which carries no sign of whether a reward was
    /// earned.
    /// </summary>
    void OnRewardedAdReceivedReward(string adUnitId, string rewardLabel, int rewardAmount);

    void OnInterstitialLoaded(string adUnitId);
    void OnInterstitialLoadFailed(string adUnitId, int errorCode);
    void OnInterstitialDisplayed(string adUnitId);
    void OnInterstitialFailedToDisplay(string adUnitId, int errorCode);
    void OnInterstitialClicked(string adUnitId);
    void OnInterstitialHidden(string adUnitId);

    void OnBannerClicked(string adUnitId);
    void OnBannerLoadFailed(string adUnitId, int errorCode);
}
