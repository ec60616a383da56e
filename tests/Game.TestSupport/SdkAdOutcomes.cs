/*
 * Turns the static ad events into a list of short texts that a test can compare. The constructor
 * subscribes one handler per event, each handler appends its text to Seen, and Dispose removes the
 * same handlers. Endings is worked out from those texts, so their first words matter.
 */
namespace SunnyParcels.Game.Tests;

/// <summary>Listens to the facade's ad events in order, the way the advertisement manager's listener does.</summary>
public sealed class SdkAdOutcomes : IDisposable
{
    public readonly List<string> Seen = new();

    public SdkAdOutcomes()
    {
        // Subscribing starts here, so events raised before construction are missed.
        Events.onRewardedVideoAdStartedEvent += OnStarted;
        Events.onRewardedVideoAdRewardedEvent += OnRewarded;
        Events.onRewardedVideoAdClosedEvent += OnClosed;
        Events.onRewardedVideoAdShowFailedEvent += OnFailed;
        Events.onInterstitialAdShowSucceededEvent += OnInterstitialShown;
        Events.onInterstitialAdShowFailedEvent += OnInterstitialFailed;
        Events.onInterstitialAdLoadFailedEvent += OnInterstitialLoadFailed;
        Events.onInterstitialAdClosedEvent += OnInterstitialClosed;
    }

    /// <summary>Events that end an advertisement: a close or a show failure.</summary>
    public int Endings => Seen.Count(s => s.StartsWith("closed", StringComparison.Ordinal) || s.StartsWith("failed", StringComparison.Ordinal));

    private void OnStarted(string p) => Seen.Add("started");
    /// <summary>
    /// Amount and placement are part of the text, so a test can check both.
    /// </summary>
    private void OnRewarded(VideoAdReward r) => Seen.Add("rewarded " + r.rewardAmount + " " + r.placementName);
    private void OnClosed(string p) => Seen.Add("closed");
    private void OnFailed(string p) => Seen.Add("failed " + p);
    private void OnInterstitialShown(string p) => Seen.Add("is shown");
    private void OnInterstitialFailed(string p) => Seen.Add("failed is");
    private void OnInterstitialLoadFailed() => Seen.Add("is load failed");
    private void OnInterstitialClosed() => Seen.Add("closed is");

    /// <summary>
    /// The events are static and would otherwise keep this object alive and recording during later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        Events.onRewardedVideoAdStartedEvent -= OnStarted;
        Events.onRewardedVideoAdRewardedEvent -= OnRewarded;
        Events.onRewardedVideoAdClosedEvent -= OnClosed;
        Events.onRewardedVideoAdShowFailedEvent -= OnFailed;
        Events.onInterstitialAdShowSucceededEvent -= OnInterstitialShown;
        Events.onInterstitialAdShowFailedEvent -= OnInterstitialFailed;
        Events.onInterstitialAdLoadFailedEvent -= OnInterstitialLoadFailed;
        Events.onInterstitialAdClosedEvent -= OnInterstitialClosed;
    }
}
