/*
 * Stands between the advertisement events and AdsManager, and keeps no advertisement state itself.
 * Awake finds the manager and subscribes through InitCallbacks; from then on each event runs its
 * handler, which reports an outcome to the manager, sends a design event through OstrelLumbo or
 * just logs. The manager decides whether a report still matters, since it ignores outcomes for an
 * advertisement that is not in progress. OnDestroy takes the handlers off again.
 */
using System.Globalization;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Turns the facade's advertisement events into the manager's outcomes: a reward is a completion, a rewarded close is
/// a close at the end of its frame (so a reward reported in the same frame comes first), a show failure is a dismissal
/// and an interstitial's close a completion at once. Banner events become design events.
/// </summary>
public class AdsEventListener : Behaviour
{
    /// <summary>The manager it reports to; when unset, the manager on the same object.</summary>
    [Content]
    public AdsManager? _adsManager;

    /// <summary>
    /// Set once InitCallbacks has found a manager, so OnDestroy has nothing to undo for a listener
    /// that gave up in Awake.
    /// </summary>
    private bool _subscribed;

    protected override void Awake()
    {
        _adsManager ??= SceneObject.GetComponent<AdsManager>();
        if (_adsManager == null)
        {
            Log.Error("Missing reference to AdsManagerScript.  Please fix in the editor.");
            SceneObject.Destroy(this);
            return;
        }
        InitCallbacks();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        // This list must mirror the one in InitCallbacks: a handler left behind would keep the
        // destroyed listener reachable and go on reporting to its manager.
        Events.onRewardedVideoAdRewardedEvent -= OnRewardedVideoAdRewardedEvent;
        Events.onRewardedVideoAdClosedEvent -= OnRewardedVideoAdClosedEvent;
        Events.onRewardedVideoAdShowFailedEvent -= OnRewardedVideoFailedEvent;
        Events.onRewardedVideoAdStartedEvent -= OnRewardedVideoStartedEvent;
        Events.onBannerAdLoadedEvent -= OnBannerAdLoadedEvent;
        Events.onBannerAdLoadFailedEvent -= OnBannerAdLoadFailedEvent;
        Events.onBannerAdClickedEvent -= OnBannerAdClickedEvent;
        Events.onBannerAdScreenPresentedEvent -= OnBannerAdScreenPresentedEvent;
        Events.onBannerAdScreenDismissedEvent -= OnBannerAdScreenDismissedEvent;
        Events.onInterstitialAdReadyEvent -= OnInterstitialAdReadyEvent;
        Events.onInterstitialAdLoadFailedEvent -= OnInterstitialAdLoadFailedEvent;
        Events.onInterstitialAdClosedEvent -= OnInterstitialAdClosedEvent;
        Events.onInterstitialAdShowSucceededEvent -= OnInterstitialAdShownEvent;
        Events.onInterstitialAdShowFailedEvent -= OnInterstitialAdfailedEvent;
        Events.onInterstitialAdClickedEvent -= OnInterstitialAdClickedEvent;
    }

    /// <summary>Subscribes the fifteen handlers; the facade's events ignore a handler already there, so calling it again changes nothing.</summary>
    public void InitCallbacks()
    {
        if (_adsManager == null) return;
        _subscribed = true;
        Events.onRewardedVideoAdRewardedEvent += OnRewardedVideoAdRewardedEvent;
        Events.onRewardedVideoAdClosedEvent += OnRewardedVideoAdClosedEvent;
        Events.onRewardedVideoAdShowFailedEvent += OnRewardedVideoFailedEvent;
        Events.onRewardedVideoAdStartedEvent += OnRewardedVideoStartedEvent;
        Events.onBannerAdLoadedEvent += OnBannerAdLoadedEvent;
        Events.onBannerAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        Events.onBannerAdClickedEvent += OnBannerAdClickedEvent;
        Events.onBannerAdScreenPresentedEvent += OnBannerAdScreenPresentedEvent;
        Events.onBannerAdScreenDismissedEvent += OnBannerAdScreenDismissedEvent;
        Events.onInterstitialAdReadyEvent += OnInterstitialAdReadyEvent;
        Events.onInterstitialAdLoadFailedEvent += OnInterstitialAdLoadFailedEvent;
        Events.onInterstitialAdClosedEvent += OnInterstitialAdClosedEvent;
        Events.onInterstitialAdShowSucceededEvent += OnInterstitialAdShownEvent;
        Events.onInterstitialAdShowFailedEvent += OnInterstitialAdfailedEvent;
        Events.onInterstitialAdClickedEvent += OnInterstitialAdClickedEvent;
    }

    private void OnRewardedVideoAdRewardedEvent(VideoAdReward reward)
    {
        Log.Info("RewardedVideoRewardUser");
        // Ends the advertisement in the manager, so the close that follows finds none in progress
        // and is merely recorded.
        _adsManager?.AdComplete(AdsManager.RewardedKind);
    }

    private void OnRewardedVideoAdClosedEvent(string placement)
    {
        Log.Info("RewardedVideoClosed" + placement);
        StartRoutine(CloseAtEndOfFrame());
    }

    private System.Collections.IEnumerator CloseAtEndOfFrame()
    {
        // With close and reward both reported in frame 100, AdComplete runs first and AdClosed
        // then finds nothing to end. A reward in frame 101 finds the video closed but still
        // current, and completes it if it comes within the manager's LateRewardSeconds.
        yield return Wait.EndOfFrame;
        _adsManager?.AdClosed();
    }

    /// <summary>
    /// The argument may be a reason text or an ad unit id, so it is not used; the fixed kind is
    /// what AdDismissed compares with the advertisement in progress.
    /// </summary>
    private void OnRewardedVideoFailedEvent(string placement) => _adsManager?.AdDismissed(AdsManager.RewardedKind);

    /// <summary>
    /// Nothing to do at the start: the manager has already stopped game time and armed its timeout
    /// before asking for the video.
    /// </summary>
    private void OnRewardedVideoStartedEvent(string placement) { }

    private void OnBannerAdLoadedEvent(string placement)
    {
        Track("Banner:Loaded");
        // Hides the new banner if the manager's pause count is above zero; otherwise this changes
        // nothing.
        _adsManager?.RefreshBannerDisplay();
    }

    private void OnBannerAdLoadFailedEvent(string placement) => Track("Banner:LoadFailed");
    private void OnBannerAdClickedEvent(string placement) => Track("Banner:Clicked");
    private void OnBannerAdScreenPresentedEvent(string placement) => Track("Banner:Expanded");
    private void OnBannerAdScreenDismissedEvent() => Track("Banner:Collapsed");

    private void OnInterstitialAdReadyEvent()
    {
        LogEvent(nameof(OnInterstitialAdReadyEvent));
        _adsManager?.OnInterstitialAdReadyEvent();
    }

    private void OnInterstitialAdLoadFailedEvent()
    {
        LogEvent(nameof(OnInterstitialAdLoadFailedEvent));
        _adsManager?.OnInterstitialAdLoadFailedEvent();
    }

    private void OnInterstitialAdClosedEvent()
    {
        LogEvent(nameof(OnInterstitialAdClosedEvent));
        // An interstitial has no reward to wait for, so its close counts as success and is
        // reported without the end-of-frame delay.
        _adsManager?.AdComplete(AdsManager.InterstitialKind);
    }

    /// <summary>
    /// Logged only, because the manager tracks an interstitial as shown when it closes.
    /// </summary>
    private void OnInterstitialAdShownEvent(string placement) => LogEvent(nameof(OnInterstitialAdShownEvent));

    private void OnInterstitialAdfailedEvent(string placement)
    {
        LogEvent(nameof(OnInterstitialAdfailedEvent));
        // Makes the manager put the interstitial cool-down back as it was before the attempt, so a
        // failed show does not use it up.
        _adsManager?.AdDismissed(AdsManager.InterstitialKind);
    }

    private void OnInterstitialAdClickedEvent(string placement)
    {
        LogEvent(nameof(OnInterstitialAdClickedEvent));
        _adsManager?.OnInterstitialAdClickedEvent();
    }

    /// <summary>
    /// The frame number lets these lines be matched with the manager's own "Start IS video at
    /// frame" entry.
    /// </summary>
    private static void LogEvent(string handler) =>
        Log.Info("ADEVENTLISTENER EVENT > " + handler + " > frame: " + GameTime.FrameCount.ToString(CultureInfo.InvariantCulture));

    private static void Track(string name)
    {
        // Without a facade instance the design event is dropped, not queued.
        if (OstrelLumbo.HasInstance) OstrelLumbo.Instance.TrackDesignEvent(name, 0f);
    }
}
