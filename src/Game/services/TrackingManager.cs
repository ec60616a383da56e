using System.Collections;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Starts the analytics service once the game is initialised, reports the application's activation to the social
/// network on resume, and offers the static progression, resource and app events that configuration scripts call.
/// <see cref="UseAnalytics"/> follows the player's stored analytics choice (set at every start by the consent hand-over).
/// </summary>
public class TrackingManager : Behaviour
{
    public const string RefusedInitMessage = "The player chose not to use Analytics";
    public const string RefusedEventMessage = "No Event Data Sent, player chose to not use Analytics";

    private static TrackingManager? _instance;
    private static LogAppEventDelegate? _onLogAppEvent;

    /// <summary>The analytics opt-out for this process: false suppresses every event of this class.</summary>
    [ScriptHidden]
    public static bool UseAnalytics = true;

    private bool _initialized;

    public static TrackingManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool Initialized => _initialized;

    public static event LogAppEventDelegate OnLogAppEvent
    {
        add
        {
            LogAppEventDelegate? seen, now = _onLogAppEvent;
            do { seen = now; now = Interlocked.CompareExchange(ref _onLogAppEvent, (LogAppEventDelegate?)Delegate.Combine(seen, value), seen); }
            while (now != seen);
        }
        remove
        {
            LogAppEventDelegate? seen, now = _onLogAppEvent;
            do { seen = now; now = Interlocked.CompareExchange(ref _onLogAppEvent, (LogAppEventDelegate?)Delegate.Remove(seen, value), seen); }
            while (now != seen);
        }
    }

    /// <summary>A fresh process: no app-event listener.</summary>
    internal static void ClearListeners() => _onLogAppEvent = null;

    private static LocalEventRecorder AnalyticsService => SdkServices.Analytics;
    private static LocalEventRecorder SocialNetwork => SdkServices.Social;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start() => StartRoutine(WaitForGame());

    private IEnumerator WaitForGame()
    {
        while (!GameManagerBase.IsGameInitialized) yield return Wait.EndOfFrame;
        Initialize();
    }

    public void OnGameManagerInitialized() => Initialize();

    private void Initialize()
    {
        if (_initialized) return;
        if (!UseAnalytics)
        {
            Log.Info(RefusedInitMessage);
            return;
        }
        Log.Info("Manual analytics init");
        AnalyticsService.Started = true;
        _initialized = true;
        GameManagerBase.Instance?.TrackPanel();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Nothing is reported once the player has withdrawn analytics, however long ago the service started.
        if (paused || !_initialized || !UseAnalytics) return;
        // The social network's SDK starts here on the first resume; either way the activation is reported once started.
        if (!SocialNetwork.Started) SocialNetwork.Started = true;
        SocialNetwork.Record("activate_app", Application.Identifier);
    }

    // ---- static API ----

    private static bool Allowed()
    {
        if (UseAnalytics) return true;
        Log.Info(RefusedEventMessage);
        return false;
    }

    [ScriptReachable]
    public static void TrackStartLevelGAProgression(int level) => Progression("start", level);
    [ScriptReachable]
    public static void TrackCompleteLevelGAProgression(int level) => Progression("complete", level);
    [ScriptReachable]
    public static void TrackFailLevelGAProgression(int level) => Progression("fail", level);

    private static void Progression(string status, int level)
    {
        if (!Allowed()) return;
        AnalyticsService.Record("progression", "Level_" + level, null, new Dictionary<string, object> { ["status"] = status });
    }

    [ScriptReachable]
    public static void TrackGAResourceEvent(ResourceFlowType flowType, GAResourcePlacement placement, int amount)
    {
        if (!Allowed()) return;
        AnalyticsService.Record("resource", "Coins", (float)amount, new Dictionary<string, object>
        {
            ["flowType"] = flowType.ToString(),
            ["itemType"] = placement.ToString(),
            ["itemId"] = "Coin",
        });
    }

    [ScriptReachable]
    public static void LogAppEvent(string eventName, float? value = null, Dictionary<string, object>? dimensions = null, TrackingChannel tc = TrackingChannel.Default)
    {
        if (!Allowed()) return;
        var listeners = _onLogAppEvent;
        if (listeners != null)
        {
            foreach (LogAppEventDelegate listener in listeners.GetInvocationList())
            {
                try { listener(eventName, value, dimensions, tc); }
                catch (Exception e) { Log.Error($"An app event listener failed on \"{eventName}\": {e}"); }
            }
        }
        try
        {
            dimensions ??= new Dictionary<string, object>();
            var manager = GameManagerBase.Instance;
            if (manager != null)
            {
                var save = manager.GetSave();
                if (save != null) dimensions["panel"] = save.ABTestPanel;
                if (!string.IsNullOrEmpty(manager.ReportedABTestPanel)) dimensions["RPanel"] = manager.ReportedABTestPanel!;
            }
            string shortName = trim16(eventName);
            bool social = (tc & TrackingChannel.SocialNetwork) != 0;
            if (SocialNetwork.Started && social) SocialNetwork.Record("app_event", eventName, value, ConvertToDicoStringString(dimensions).ToDictionary(p => p.Key, p => (object)p.Value));
            if (Instance != null && social)
            {
                try { AnalyticsService.Record("design", shortName, value); }
                catch (Exception e) { Log.Warning(e.Message); }
            }
        }
        catch (Exception e)
        {
            Log.Error($"The app event \"{eventName}\" could not be sent: {e}");
        }
    }

    /// <summary>
    /// An event name the analytics service accepts: names up to 16 characters stay; a longer one keeps its last
    /// hyphen-separated part (cut to its last 16 characters), or its own last 16 characters when it has only one part.
    /// A name of hyphens alone has no part to keep and is treated as one part.
    /// </summary>
    public static string trim16(string eventName)
    {
        if (eventName.Length <= 16) return eventName;
        string[] parts = eventName.Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length <= 1) return eventName[^16..];
        string last = parts[^1];
        return last.Length > 16 ? last[^16..] : last;
    }

    [ScriptReachable]
    public static Dictionary<string, string> ConvertToDicoStringString(Dictionary<string, object> dimensions) =>
        dimensions.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
}
