/*
 * Gives the game a single scene-bound entry to the SDK and decides what happens when the network
 * is missing. Awake makes the first live component the shared instance and starts the bridge, at
 * once when online or from a queue when not. While offline, one timed wait at a time re-checks the
 * network and runs the queue once it is back. Ad loads and shows are not queued: offline they
 * report failure immediately. Other operations pass straight to OstrelBridge, and destroying the
 * instance shuts that bridge down.
 */
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The publisher SDK's facade: the one way the game reaches advertising, analytics and attribution. A scene component
/// kept across scene loads and reached through <see cref="Instance"/>; ad results come back as the static <see cref="Events"/>.
/// </summary>
public class OstrelLumbo : Behaviour
{
    public const string ObjectName = "Ostrel Lumbo";
    public const int REACHABILITY_WAIT_MS = 3000;

    /// <summary>
    /// Can still refer to a destroyed component, so readers check IsAlive as well as null.
    /// </summary>
    private static OstrelLumbo? _instance;

    /// <summary>Copied into the SDK's debug switch when the facade wakes.</summary>
    public bool debugEnabled = true;

    private SynchronizationContext? _context;

    /// <summary>
    /// The bridge is built here rather than in Awake, so consent choices can be stored in it before
    /// the SDK starts.
    /// </summary>
    public OstrelLumbo()
    {
        ostrelBridge = new OstrelBridge();
        events = new Events();
        unreachableNetworkActionQueue = new Queue<Action?>();
    }

    public OstrelBridge ostrelBridge { get; }
    public Events events { get; }
    public Queue<Action?> unreachableNetworkActionQueue { get; }
    /// <summary>
    /// Holds the current wait and goes back to null when a check ends without starting another.
    /// StartReachabilityWait uses it to keep to one wait.
    /// </summary>
    public Task? unreachableNetworkTaskDelay { get; private set; }

    /// <summary>The live facade; when there is none, one is made on a new scene object (with a warning).</summary>
    public static OstrelLumbo Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive) return _instance;
            RurovaZedozLog.Warning($"[Ostrel Lumbo] Ostrel Lumbo was not initialized: the \"{ObjectName}\" object must be present in the scene. Creating one");
            // The assignment below makes the new component the instance whether or not its Awake
            // has already done so.
            var created = new SceneObject(ObjectName).AddComponent<OstrelLumbo>();
            _instance = created;
            return created;
        }
    }

    /// <summary>Whether a live facade exists, without making one.</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive;

    protected override void Awake()
    {
        // A second copy, such as one in a newly loaded scene, removes itself and leaves the live
        // one in place. It returns before starting its bridge, so the SDK is not started twice.
        if (_instance != null && _instance != this && _instance.IsAlive)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        // Comes before the next log line so that line already obeys the switch.
        SetDebug(debugEnabled);
        RurovaZedozLog.Debug("[Ostrel Lumbo] Initializing Ostrel Lumbo");
        // Captured before the check below, which may start a wait that needs it to return to the
        // main thread.
        _context = MainThreadPost.Capture();
        // When offline, Initialize is queued. Until it runs the bridge has no adapters:
        // availability checks answer false and tracked events are lost, but consent is remembered.
        CheckNetworkReachabilityBeforeAction(ostrelBridge.Initialize);
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too; without this check it would clear the reference
        // to the live facade.
        if (_instance != this) return;
        ostrelBridge.Shutdown();
        unreachableNetworkActionQueue.Clear();
        _instance = null;
    }

    protected override void OnApplicationPause(bool paused) => ostrelBridge.OnApplicationPause(paused);

    // ---- network recovery ----

    /// <summary>Runs the action now when the network is reachable; otherwise queues it until a later check finds the network back.</summary>
    public void CheckNetworkReachabilityBeforeAction(Action action)
    {
        // When online the action runs synchronously and its exceptions reach the caller; a
        // deferred action's exceptions are only logged.
        if (Application.InternetReachable)
        {
            action();
            return;
        }
        RurovaZedozLog.Warning(string.Format("[Ostrel Lumbo] Network not reachable. Deferring call to {0} until network available again.", Describe(action)));
        unreachableNetworkActionQueue.Enqueue(action);
        StartReachabilityWait();
    }

    /// <summary>
    /// For the bridge's start-up this gives "OstrelBridge.Initialize".
    /// </summary>
    private static string Describe(Action action) => action.Method.DeclaringType?.Name + "." + action.Method.Name;

    private void StartReachabilityWait()
    {
        // Calls queued during a running wait share it: three deferred actions lead to one timer
        // and one check.
        var pending = unreachableNetworkTaskDelay;
        if (pending != null && !pending.IsCompleted) return;
        var context = _context ?? MainThreadPost.Capture();
        Task wait = SdkTiming.Delay(REACHABILITY_WAIT_MS);
        // Stored before the continuation is attached, so the comparison in OnReachabilityWaitEnded
        // holds even if the delay ends at once.
        unreachableNetworkTaskDelay = wait;
        wait.ContinueWith(_ => MainThreadPost.Run(context, () => OnReachabilityWaitEnded(wait)), TaskScheduler.Default);
    }

    private void OnReachabilityWaitEnded(Task wait)
    {
        // The wait cannot be cancelled, so it may end after the facade was destroyed or replaced;
        // it then does nothing and starts no new wait.
        if (!IsAlive || _instance != this) return;
        if (Application.InternetReachable && unreachableNetworkActionQueue.Count > 0)
        {
            RurovaZedozLog.Warning("[Ostrel Lumbo] Network recovered. Executing deferred actions");
            while (unreachableNetworkActionQueue.Count > 0)
            {
                // Taken off the queue before it runs, so an action that throws is logged and not
                // retried, and the ones behind it still run. Actions queued during the loop run in
                // the same pass.
                var action = unreachableNetworkActionQueue.Dequeue();
                if (action == null) continue;
                try { action(); }
                catch (Exception e) { RurovaZedozLog.Error($"[Ostrel Lumbo] Deferred call to {Describe(action)} failed: {e}"); }
            }
            RurovaZedozLog.Warning("[Ostrel Lumbo] Deferred actions successfully invoked");
        }
        // An action run above may have gone offline and started a new wait. Clearing the field
        // only when it still holds this wait keeps that newer one known.
        if (unreachableNetworkTaskDelay == wait) unreachableNetworkTaskDelay = null;
        // Keeps checking while offline. With waits of 3000 ms, a network that returns after 4
        // seconds is noticed at the second check, at about 6 seconds.
        if (!Application.InternetReachable) StartReachabilityWait();
    }

    // ---- operations ----

    public virtual void SetDebug(bool enabled) => RurovaZedozLog.DebugEnabled = enabled;

    public virtual void ValidateIntegration() => ostrelBridge.ValidateIntegration();

    public virtual bool IsInitialized => ostrelBridge.initializationStatus.initialized;

    [ConsoleCommand]
    public virtual void ShowRewardedVideoAd(string? placementId)
    {
        // A show is not deferred, since an ad appearing later would come unasked. The failure
        // event gives the caller its outcome, and no ad request is recorded because the bridge is
        // not called.
        if (!Application.InternetReachable)
        {
            events.OnRewardedVideoAdShowFailedEvent(placementId);
            return;
        }
        ostrelBridge.ShowRewardedVideoAd(placementId);
    }

    public virtual bool IsRewardedVideoAdAvailable(string? placementId) => ostrelBridge.IsRewardedVideoAdAvailable(placementId);

    /// <summary>
    /// The shorter overloads fill in a standard banner, the bottom position and a clear background
    /// as needed, and all end in the four-argument one, which holds the network check.
    /// </summary>
    public virtual void LoadBanner(string? placementId) => LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, placementId, Color.clear);

    public virtual void LoadBanner(Color backgroundColor, string? placementId) => LoadBanner(BannerSize.BANNER, BannerPosition.BOTTOM, placementId, backgroundColor);

    public virtual void LoadBanner(BannerPosition position, string? placementId) => LoadBanner(BannerSize.BANNER, position, placementId, Color.clear);

    public virtual void LoadBanner(BannerSize size, string? placementId) => LoadBanner(size, BannerPosition.BOTTOM, placementId, Color.clear);

    public virtual void LoadBanner(BannerSize size, BannerPosition position, string? placementId, Color backgroundColor)
    {
        if (!Application.InternetReachable)
        {
            events.OnBannerAdLoadFailedEvent(placementId);
            return;
        }
        ostrelBridge.LoadBanner(size, position, placementId, backgroundColor);
    }

    public virtual void ShowBanner(string? placementId) => ostrelBridge.ShowBanner(placementId);

    public virtual void HideBanner(string? placementId) => ostrelBridge.HideBanner(placementId);

    public virtual void DestroyBanner(string? placementId) => ostrelBridge.DestroyBanner(placementId);

    [ConsoleCommand]
    public virtual void ShowInsterstitial(string? placementId)
    {
        // Fails at once when offline, like the rewarded video.
        if (!Application.InternetReachable)
        {
            events.OnInterstitialAdShowFailedEvent(placementId);
            return;
        }
        ostrelBridge.ShowInterstitial(placementId);
    }

    public virtual bool IsInterstitialAvailable(string? placementId) => ostrelBridge.IsInterstitialAvailable(placementId);

    /// <summary>
    /// The consent setters need no network or start-up check: the bridge stores the choice and
    /// hands it to the adapters when they are created.
    /// </summary>
    [ScriptHidden]
    public virtual void SetUserIsAboveRequiredAge(bool consent) => ostrelBridge.SetUserIsAboveRequiredAge(consent);

    [ScriptHidden]
    public virtual void SetTermsAndConditionsAcceptance(bool consent) => ostrelBridge.SetTermsAndConditionsAcceptance(consent);

    [ScriptHidden]
    public virtual void SetAnalyticsTrackingConsentGranted(bool consent) => ostrelBridge.SetAnalyticsTrackingConsentGranted(consent);

    [ScriptHidden]
    public virtual void SetTailoredAdsConsentGranted(bool consent) => ostrelBridge.SetTailoredAdsConsentGranted(consent);

    /// <summary>
    /// The tracking methods are not queued either: called before the bridge has its adapters, they
    /// have no effect.
    /// </summary>
    public virtual void TrackResourceEvent(ResourceFlowType flowType, string currency, float amount, string itemType, string itemId) =>
        ostrelBridge.TrackResourceEvent(flowType, currency, amount, itemType, itemId);

    public virtual void TrackProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        ostrelBridge.TrackProgressionEvent(status, progression01, score);

    public virtual void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        ostrelBridge.TrackProgressionEvent(status, progression01, progression02, score);

    public virtual void TrackProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        ostrelBridge.TrackProgressionEvent(status, progression01, progression02, progression03, score);

    public virtual void TrackErrorEvent(ErrorSeverity severity, string message) => ostrelBridge.TrackErrorEvent(severity, message);

    public virtual void TrackDesignEvent(string eventName, float eventValue) => ostrelBridge.TrackDesignEvent(eventName, eventValue);

    public virtual void TrackAdEvent(AdAction adAction, AdType adType, string adNetwork, string? adPlacementId) =>
        ostrelBridge.TrackAdEvent(adAction, adType, adNetwork, adPlacementId);

    public virtual void TrackAdRevenue(AdRevenueData data) => ostrelBridge.TrackAdRevenue(data);

    public virtual void TrackAttributionEvent(string eventName, IDictionary<string, object>? arguments) =>
        ostrelBridge.TrackAttributionEvent(eventName, arguments);

    public virtual void SetCustomDimension01(string customDimension) => ostrelBridge.SetCustomDimension01(customDimension);

    public virtual void SetCustomDimension02(string customDimension) => ostrelBridge.SetCustomDimension02(customDimension);

    public virtual void SetCustomDimension03(string customDimension) => ostrelBridge.SetCustomDimension03(customDimension);

    /// <summary>Forgets the live facade (a fresh process, in tests).</summary>
    internal static void ForgetInstance()
    {
        // Stops the bridge without destroying the component. Since it is no longer the instance,
        // its later OnDestroy and any pending network check return early.
        _instance?.ostrelBridge?.Shutdown();
        _instance = null;
    }
}
