/*
 * Stands in for an ad mediation service by recording calls and leaving the outcomes to the test.
 * Loading only adds to Calls; the test marks an ad ready by putting its unit id in RewardedReady
 * or InterstitialReady. Showing uses up that readiness and reports the display at once, after
 * which the test raises failures, rewards and closes through Listener.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>A mediation service driven by hand: the test decides readiness, expiry, display failures, rewards and closes.</summary>
public sealed class SdkScriptedMediation : IMediationService
{
    public IMediationListener? Listener;
    public readonly HashSet<string> RewardedReady = new();
    public readonly HashSet<string> InterstitialReady = new();
    public readonly List<string> Calls = new();
    /// <summary>
    /// Set by both show methods and not cleared by this class when an ad closes.
    /// </summary>
    public string? Showing;
    public bool InitializesAtOnce = true;

    public string SdkKey { get; private set; } = "";
    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;
    public void SetListener(IMediationListener? listener) => Listener = listener;

    public void Initialize()
    {
        // With InitializesAtOnce false nothing happens here until the test calls
        // ReportInitialized, which imitates a slow start.
        if (InitializesAtOnce) ReportInitialized();
    }

    public void ReportInitialized()
    {
        // Set before the callback, so a listener that checks IsInitialized inside it sees true.
        IsInitialized = true;
        Listener?.OnSdkInitialized();
    }

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load rewarded " + adUnitId);
    public void LoadInterstitial(string adUnitId) => Calls.Add("load interstitial " + adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => RewardedReady.Contains(adUnitId);
    public bool IsInterstitialReady(string adUnitId) => InterstitialReady.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        Calls.Add("show rewarded " + adUnitId);
        // Readiness and Showing are updated before the callback, so a listener that asks during it
        // finds the ad no longer ready. Readiness is not checked first.
        RewardedReady.Remove(adUnitId);
        Showing = adUnitId;
        Listener?.OnRewardedAdDisplayed(adUnitId);
    }

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add("show interstitial " + adUnitId);
        InterstitialReady.Remove(adUnitId);
        Showing = adUnitId;
        Listener?.OnInterstitialDisplayed(adUnitId);
    }

    public Color? BannerColor;
    public BannerPosition? BannerPosition;

    public void CreateBanner(string adUnitId, BannerPosition position, Color backgroundColor)
    {
        Calls.Add("banner " + adUnitId);
        BannerPosition = position;
        BannerColor = backgroundColor;
    }

    public void ShowBanner(string adUnitId) => Calls.Add("show banner " + adUnitId);
    public void HideBanner(string adUnitId) => Calls.Add("hide banner " + adUnitId);
    /// <summary>
    /// A bool is joined as True or False, so the entry reads "age restricted True".
    /// </summary>
    public void SetIsAgeRestrictedUser(bool restricted) => Calls.Add("age restricted " + restricted);
    public void SetHasUserConsent(bool consent) => Calls.Add("consent " + consent);
    public void ShowMediationDebugger() => Calls.Add("debugger");
}
