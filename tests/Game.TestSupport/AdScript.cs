using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A mediation service for the advertisement manager's tests: one rewarded video and one interstitial whose
/// readiness the test sets, and whose reward, close and failure the test reports when it likes (or during the show).
/// </summary>
public sealed class AdScript : IMediationService
{
    private IMediationListener? _listener;
    private string _unit = "";

    public bool RewardedReady = true;
    public bool InterstitialReady = true;
    /// <summary>The next show fails during the show call itself.</summary>
    public bool FailOnShow;
    public int Shows;

    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string sdkKey) { }
    public void SetListener(IMediationListener? listener) => _listener = listener;

    public void Initialize()
    {
        IsInitialized = true;
        _listener?.OnSdkInitialized();
    }

    public void LoadRewardedAd(string adUnitId) { }
    public void LoadInterstitial(string adUnitId) { }
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady;
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady;

    public void ShowRewardedAd(string adUnitId)
    {
        Shows++;
        _unit = adUnitId;
        if (FailOnShow) _listener?.OnRewardedAdFailedToDisplay(adUnitId, -1);
        else _listener?.OnRewardedAdDisplayed(adUnitId);
    }

    public void ShowInterstitial(string adUnitId)
    {
        Shows++;
        _unit = adUnitId;
        if (FailOnShow) _listener?.OnInterstitialFailedToDisplay(adUnitId, -1);
        else _listener?.OnInterstitialDisplayed(adUnitId);
    }

    public void Reward() => _listener?.OnRewardedAdReceivedReward(_unit, "Reward", 1);
    public void Close() => _listener?.OnRewardedAdHidden(_unit);
    public void Fail() => _listener?.OnRewardedAdFailedToDisplay(_unit, -1);
    public void CloseInterstitial() => _listener?.OnInterstitialHidden(_unit);
    public void FailInterstitial() => _listener?.OnInterstitialFailedToDisplay(_unit, -1);

    public void CreateBanner(string adUnitId, BannerPosition position, Color backgroundColor) { }
    public void ShowBanner(string adUnitId) { }
    public void HideBanner(string adUnitId) => BannerHides++;
    public int BannerHides;
    public void SetIsAgeRestrictedUser(bool restricted) { }
    public void SetHasUserConsent(bool consent) { }
    public void ShowMediationDebugger() { }
}
