/*
 * Relays advertisement events from the code that receives them to any number of subscribers in the
 * game. Each event has a private static handler list; the public event's accessors add to and
 * remove from that list, and the matching instance method raises it. An instance holds no state of
 * its own, so whichever instance raises an event reaches the same subscribers. The class does not
 * check the order in which events are raised. An event is spread over five places that must stay
 * in step: the list, the public event, the raising method, the case in HandlerCount and the line
 * in ClearAll.
 */
namespace SunnyParcels.Game;

/// <summary>
/// The SDK's advertisement events. Subscriptions are static and ignore a handler already subscribed; an instance raises them,
/// synchronously on the caller's thread (the adapters raise them on the main thread from the mediation service's callbacks).
/// Placements arrive as "" when the caller passed none.
/// </summary>
public sealed class Events
{
    /// <summary>
    /// The lists belong to the class and not to a scene, so a handler stays subscribed when its
    /// scene object goes away, until it is removed or ClearAll runs. The text passed to each list
    /// equals the public event's name, which is also the key that HandlerCount matches.
    /// </summary>
    private static readonly HandlerList<Action> _onInitialized = new("onInitialized");
    private static readonly HandlerList<Action<string>> _onRewardedVideoAdClosedEvent = new("onRewardedVideoAdClosedEvent");
    /// <summary>
    /// The flag comes first and the placement second; both reach the handler in one call, and this
    /// class keeps no last value that could be asked for later.
    /// </summary>
    private static readonly HandlerList<Action<bool, string>> _onRewardedVideoAvailabilityChangedEvent = new("onRewardedVideoAvailabilityChangedEvent");
    private static readonly HandlerList<Action<string>> _onRewardedVideoAdStartedEvent = new("onRewardedVideoAdStartedEvent");
    /// <summary>
    /// Carries no placement, unlike the started and closed events, so a handler that needs one has
    /// to remember it from the start of the video.
    /// </summary>
    private static readonly HandlerList<Action> _onRewardedVideoAdEndedEvent = new("onRewardedVideoAdEndedEvent");
    /// <summary>
    /// The only list whose handlers get an object that describes a reward; the closed and ended
    /// events say nothing about whether one was earned.
    /// </summary>
    private static readonly HandlerList<Action<VideoAdReward>> _onRewardedVideoAdRewardedEvent = new("onRewardedVideoAdRewardedEvent");
    private static readonly HandlerList<Action<string>> _onRewardedVideoAdShowFailedEvent = new("onRewardedVideoAdShowFailedEvent");
    /// <summary>
    /// This name has no Event at its end, unlike the other advertisement events. HandlerCount
    /// compares exact names, so "onRewardedVideoAdClicked" gives the count and
    /// "onRewardedVideoAdClickedEvent" gives -1.
    /// </summary>
    private static readonly HandlerList<Action<string>> _onRewardedVideoAdClicked = new("onRewardedVideoAdClicked");
    /// <summary>
    /// Of the interstitial events, ready, load failed, opened and closed carry nothing, while show
    /// succeeded, show failed and clicked carry the placement.
    /// </summary>
    private static readonly HandlerList<Action> _onInterstitialAdReadyEvent = new("onInterstitialAdReadyEvent");
    private static readonly HandlerList<Action> _onInterstitialAdLoadFailedEvent = new("onInterstitialAdLoadFailedEvent");
    private static readonly HandlerList<Action<string>> _onInterstitialAdShowSucceededEvent = new("onInterstitialAdShowSucceededEvent");
    private static readonly HandlerList<Action<string>> _onInterstitialAdShowFailedEvent = new("onInterstitialAdShowFailedEvent");
    private static readonly HandlerList<Action<string>> _onInterstitialAdClickedEvent = new("onInterstitialAdClickedEvent");
    private static readonly HandlerList<Action> _onInterstitialAdOpenedEvent = new("onInterstitialAdOpenedEvent");
    private static readonly HandlerList<Action> _onInterstitialAdClosedEvent = new("onInterstitialAdClosedEvent");
    /// <summary>
    /// Of the banner events, only left application and screen dismissed come without a placement,
    /// so with several banners their handlers cannot tell from the call which one is meant.
    /// </summary>
    private static readonly HandlerList<Action> _onBannerAdLeftApplicationEvent = new("onBannerAdLeftApplicationEvent");
    private static readonly HandlerList<Action> _onBannerAdScreenDismissedEvent = new("onBannerAdScreenDismissedEvent");
    private static readonly HandlerList<Action<string>> _onBannerAdScreenPresentedEvent = new("onBannerAdScreenPresentedEvent");
    private static readonly HandlerList<Action<string>> _onBannerAdClickedEvent = new("onBannerAdClickedEvent");
    private static readonly HandlerList<Action<string>> _onBannerAdLoadFailedEvent = new("onBannerAdLoadFailedEvent");
    private static readonly HandlerList<Action<string>> _onBannerAdLoadedEvent = new("onBannerAdLoadedEvent");

    /// <summary>
    /// With accessors written out, the compiler makes no backing delegate and the event cannot be
    /// invoked by its name, even inside this class; raising has to go through the list.
    /// </summary>
    public static event Action onInitialized
    {
        add => _onInitialized.Add(value);
        // To unsubscribe, pass the same method or a delegate that was kept: a lambda written a
        // second time is a different delegate and does not match the first.
        remove => _onInitialized.Remove(value);
    }

    public static event Action<string> onRewardedVideoAdClosedEvent
    {
        add => _onRewardedVideoAdClosedEvent.Add(value);
        remove => _onRewardedVideoAdClosedEvent.Remove(value);
    }

    public static event Action<bool, string> onRewardedVideoAvailabilityChangedEvent
    {
        add => _onRewardedVideoAvailabilityChangedEvent.Add(value);
        remove => _onRewardedVideoAvailabilityChangedEvent.Remove(value);
    }

    public static event Action<string> onRewardedVideoAdStartedEvent
    {
        add => _onRewardedVideoAdStartedEvent.Add(value);
        remove => _onRewardedVideoAdStartedEvent.Remove(value);
    }

    public static event Action onRewardedVideoAdEndedEvent
    {
        add => _onRewardedVideoAdEndedEvent.Add(value);
        remove => _onRewardedVideoAdEndedEvent.Remove(value);
    }

    /// <summary>
    /// Grant rewards from this event and not from the closed one, which is raised through a
    /// separate call and carries only a placement.
    /// </summary>
    public static event Action<VideoAdReward> onRewardedVideoAdRewardedEvent
    {
        add => _onRewardedVideoAdRewardedEvent.Add(value);
        remove => _onRewardedVideoAdRewardedEvent.Remove(value);
    }

    /// <summary>
    /// The handler learns the placement but no reason for the failure; the same holds for the
    /// interstitial's show failure.
    /// </summary>
    public static event Action<string> onRewardedVideoAdShowFailedEvent
    {
        add => _onRewardedVideoAdShowFailedEvent.Add(value);
        remove => _onRewardedVideoAdShowFailedEvent.Remove(value);
    }

    public static event Action<string> onRewardedVideoAdClicked
    {
        add => _onRewardedVideoAdClicked.Add(value);
        remove => _onRewardedVideoAdClicked.Remove(value);
    }

    public static event Action onInterstitialAdReadyEvent
    {
        add => _onInterstitialAdReadyEvent.Add(value);
        remove => _onInterstitialAdReadyEvent.Remove(value);
    }

    /// <summary>
    /// Tells only that loading failed, with neither placement nor reason, while the banner's load
    /// failure below does name its placement.
    /// </summary>
    public static event Action onInterstitialAdLoadFailedEvent
    {
        add => _onInterstitialAdLoadFailedEvent.Add(value);
        remove => _onInterstitialAdLoadFailedEvent.Remove(value);
    }

    public static event Action<string> onInterstitialAdShowSucceededEvent
    {
        add => _onInterstitialAdShowSucceededEvent.Add(value);
        remove => _onInterstitialAdShowSucceededEvent.Remove(value);
    }

    public static event Action<string> onInterstitialAdShowFailedEvent
    {
        add => _onInterstitialAdShowFailedEvent.Add(value);
        remove => _onInterstitialAdShowFailedEvent.Remove(value);
    }

    public static event Action<string> onInterstitialAdClickedEvent
    {
        add => _onInterstitialAdClickedEvent.Add(value);
        remove => _onInterstitialAdClickedEvent.Remove(value);
    }

    public static event Action onInterstitialAdOpenedEvent
    {
        add => _onInterstitialAdOpenedEvent.Add(value);
        remove => _onInterstitialAdOpenedEvent.Remove(value);
    }

    public static event Action onInterstitialAdClosedEvent
    {
        add => _onInterstitialAdClosedEvent.Add(value);
        remove => _onInterstitialAdClosedEvent.Remove(value);
    }

    public static event Action onBannerAdLeftApplicationEvent
    {
        add => _onBannerAdLeftApplicationEvent.Add(value);
        remove => _onBannerAdLeftApplicationEvent.Remove(value);
    }

    public static event Action onBannerAdScreenDismissedEvent
    {
        add => _onBannerAdScreenDismissedEvent.Add(value);
        remove => _onBannerAdScreenDismissedEvent.Remove(value);
    }

    public static event Action<string> onBannerAdScreenPresentedEvent
    {
        add => _onBannerAdScreenPresentedEvent.Add(value);
        remove => _onBannerAdScreenPresentedEvent.Remove(value);
    }

    public static event Action<string> onBannerAdClickedEvent
    {
        add => _onBannerAdClickedEvent.Add(value);
        remove => _onBannerAdClickedEvent.Remove(value);
    }

    public static event Action<string> onBannerAdLoadFailedEvent
    {
        add => _onBannerAdLoadFailedEvent.Add(value);
        remove => _onBannerAdLoadFailedEvent.Remove(value);
    }

    public static event Action<string> onBannerAdLoadedEvent
    {
        add => _onBannerAdLoadedEvent.Add(value);
        remove => _onBannerAdLoadedEvent.Remove(value);
    }

    /// <summary>
    /// The raising methods differ from the static events only in the case of the first letter:
    /// OnInitialized raises, onInitialized subscribes. The list calls the given lambda with a
    /// handler, which lets one list type serve every signature.
    /// </summary>
    public void OnInitialized() => _onInitialized.Raise(h => h());

    /// <summary>
    /// Null becomes an empty string here, so handlers may use the placement without a null check,
    /// but they cannot tell a missing placement from an empty one.
    /// </summary>
    public void OnRewardedVideoAdClosedEvent(string? placement) => _onRewardedVideoAdClosedEvent.Raise(h => h(placement ?? ""));

    /// <summary>
    /// Only the placement has a fallback; the flag is passed on as it is, and a call that repeats
    /// the previous state is raised again because nothing here compares the two.
    /// </summary>
    public void OnRewardedVideoAvailabilityChangedEvent(bool available, string? placement) => _onRewardedVideoAvailabilityChangedEvent.Raise(h => h(available, placement ?? ""));

    public void OnRewardedVideoAdStartedEvent(string? placement) => _onRewardedVideoAdStartedEvent.Raise(h => h(placement ?? ""));

    public void OnRewardedVideoAdEndedEvent() => _onRewardedVideoAdEndedEvent.Raise(h => h());

    /// <summary>
    /// The reward is handed on exactly as given, without the replacement that placements get, so
    /// the caller must supply a usable one.
    /// </summary>
    public void OnRewardedVideoAdRewardedEvent(VideoAdReward reward) => _onRewardedVideoAdRewardedEvent.Raise(h => h(reward));

    public void OnRewardedVideoAdShowFailedEvent(string? placement) => _onRewardedVideoAdShowFailedEvent.Raise(h => h(placement ?? ""));

    /// <summary>
    /// As with its event, the name lacks the ending that the neighbouring methods have.
    /// </summary>
    public void OnRewardedVideoAdClicked(string? placement) => _onRewardedVideoAdClicked.Raise(h => h(placement ?? ""));

    public void OnInterstitialAdReadyEvent() => _onInterstitialAdReadyEvent.Raise(h => h());

    public void OnInterstitialAdLoadFailedEvent() => _onInterstitialAdLoadFailedEvent.Raise(h => h());

    /// <summary>
    /// Success and opening are two separate events, and raising this one does not raise
    /// onInterstitialAdOpenedEvent; an adapter that wants both has to call both methods.
    /// </summary>
    public void OnInterstitialAdShowSucceededEvent(string? placement) => _onInterstitialAdShowSucceededEvent.Raise(h => h(placement ?? ""));

    public void OnInterstitialAdShowFailedEvent(string? placement) => _onInterstitialAdShowFailedEvent.Raise(h => h(placement ?? ""));

    public void OnInterstitialAdClickedEvent(string? placement) => _onInterstitialAdClickedEvent.Raise(h => h(placement ?? ""));

    public void OnInterstitialAdOpenedEvent() => _onInterstitialAdOpenedEvent.Raise(h => h());

    public void OnInterstitialAdClosedEvent() => _onInterstitialAdClosedEvent.Raise(h => h());

    /// <summary>
    /// Takes no argument, so an adapter that knows the placement has no way to pass it on here.
    /// </summary>
    public void OnBannerAdLeftApplicationEvent() => _onBannerAdLeftApplicationEvent.Raise(h => h());

    public void OnBannerAdScreenDismissedEvent() => _onBannerAdScreenDismissedEvent.Raise(h => h());

    public void OnBannerAdScreenPresentedEvent(string? placement) => _onBannerAdScreenPresentedEvent.Raise(h => h(placement ?? ""));

    /// <summary>
    /// The parameter is called placementId, but it is treated like placement in the other methods
    /// and reaches handlers as the same plain string.
    /// </summary>
    public void OnBannerAdClickedEvent(string? placementId) => _onBannerAdClickedEvent.Raise(h => h(placementId ?? ""));

    public void OnBannerAdLoadFailedEvent(string? placement) => _onBannerAdLoadFailedEvent.Raise(h => h(placement ?? ""));

    /// <summary>
    /// May be raised repeatedly, and each call reaches the handlers again, since no loaded state is
    /// kept; a handler that must act once has to guard itself.
    /// </summary>
    public void OnBannerAdLoadedEvent(string? placement) => _onBannerAdLoadedEvent.Raise(h => h(placement ?? ""));

    /// <summary>How many handlers an event has (by its name); -1 for an unknown name.</summary>
    public static int HandlerCount(string eventName) => eventName switch
    {
        "onInitialized" => _onInitialized.Count,
        "onRewardedVideoAdClosedEvent" => _onRewardedVideoAdClosedEvent.Count,
        "onRewardedVideoAvailabilityChangedEvent" => _onRewardedVideoAvailabilityChangedEvent.Count,
        "onRewardedVideoAdStartedEvent" => _onRewardedVideoAdStartedEvent.Count,
        "onRewardedVideoAdEndedEvent" => _onRewardedVideoAdEndedEvent.Count,
        "onRewardedVideoAdRewardedEvent" => _onRewardedVideoAdRewardedEvent.Count,
        "onRewardedVideoAdShowFailedEvent" => _onRewardedVideoAdShowFailedEvent.Count,
        "onRewardedVideoAdClicked" => _onRewardedVideoAdClicked.Count,
        "onInterstitialAdReadyEvent" => _onInterstitialAdReadyEvent.Count,
        "onInterstitialAdLoadFailedEvent" => _onInterstitialAdLoadFailedEvent.Count,
        "onInterstitialAdShowSucceededEvent" => _onInterstitialAdShowSucceededEvent.Count,
        "onInterstitialAdShowFailedEvent" => _onInterstitialAdShowFailedEvent.Count,
        "onInterstitialAdClickedEvent" => _onInterstitialAdClickedEvent.Count,
        "onInterstitialAdOpenedEvent" => _onInterstitialAdOpenedEvent.Count,
        "onInterstitialAdClosedEvent" => _onInterstitialAdClosedEvent.Count,
        "onBannerAdLeftApplicationEvent" => _onBannerAdLeftApplicationEvent.Count,
        "onBannerAdScreenDismissedEvent" => _onBannerAdScreenDismissedEvent.Count,
        "onBannerAdScreenPresentedEvent" => _onBannerAdScreenPresentedEvent.Count,
        "onBannerAdClickedEvent" => _onBannerAdClickedEvent.Count,
        "onBannerAdLoadFailedEvent" => _onBannerAdLoadFailedEvent.Count,
        "onBannerAdLoadedEvent" => _onBannerAdLoadedEvent.Count,
        _ => -1,
    };

    /// <summary>Drops every subscription (a fresh process, in tests).</summary>
    public static void ClearAll()
    {
        // The lists are readonly and emptied in place, so the accessors and raising methods go on
        // using the same objects. Long-lived subscribers are dropped too and have to subscribe
        // again. A new event's list needs a line here, or its handlers would carry over from one
        // test into the next.
        _onInitialized.Clear();
        _onRewardedVideoAdClosedEvent.Clear();
        _onRewardedVideoAvailabilityChangedEvent.Clear();
        _onRewardedVideoAdStartedEvent.Clear();
        _onRewardedVideoAdEndedEvent.Clear();
        _onRewardedVideoAdRewardedEvent.Clear();
        _onRewardedVideoAdShowFailedEvent.Clear();
        _onRewardedVideoAdClicked.Clear();
        _onInterstitialAdReadyEvent.Clear();
        _onInterstitialAdLoadFailedEvent.Clear();
        _onInterstitialAdShowSucceededEvent.Clear();
        _onInterstitialAdShowFailedEvent.Clear();
        _onInterstitialAdClickedEvent.Clear();
        _onInterstitialAdOpenedEvent.Clear();
        _onInterstitialAdClosedEvent.Clear();
        _onBannerAdLeftApplicationEvent.Clear();
        _onBannerAdScreenDismissedEvent.Clear();
        _onBannerAdScreenPresentedEvent.Clear();
        _onBannerAdClickedEvent.Clear();
        _onBannerAdLoadFailedEvent.Clear();
        _onBannerAdLoadedEvent.Clear();
    }
}
