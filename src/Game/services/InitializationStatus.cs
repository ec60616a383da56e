namespace SunnyParcels.Game;

/// <summary>
/// Counts the services that reported themselves ready; the SDK is initialised when all counted ones did, or when the
/// grace period ends first.
/// </summary>
public sealed class InitializationStatus
{
    public const int INITIALIZATION_GRACE_PERIOD_MS = 5000;

    private readonly object _lock = new();
    private readonly Events _events = new();
    private volatile bool _initialized;

    public InitializationStatus()
    {
        totalComponentsToInitialize = SdkServiceRegistry.Count;
    }

    public int totalComponentsToInitialize { get; }
    public int initializedComponents { get; private set; }
    public bool initialized => _initialized;

    public void OnInnerComponentInitialized()
    {
        bool complete;
        lock (_lock)
        {
            initializedComponents++;
            RurovaZedozLog.Debug(string.Format("[InitializationStatus] Component initialized. Total: {0}", initializedComponents));
            complete = initializedComponents >= totalComponentsToInitialize;
        }
        if (!complete) return;
        RurovaZedozLog.Debug("[InitializationStatus] Initialization completed");
        _initialized = true;
        _events.OnInitialized();
    }

    /// <summary>After the grace period, on the main thread, reports the SDK initialised if nothing else did.</summary>
    public Task StartGracePeriod(SynchronizationContext? context, Func<bool> stillWanted)
    {
        return SdkTiming.Delay(INITIALIZATION_GRACE_PERIOD_MS).ContinueWith(_ => MainThreadPost.Run(context, () =>
        {
            if (_initialized || !stillWanted()) return;
            RurovaZedozLog.Warning("[InitializationStatus] Forcing initialization completed after grace period");
            _initialized = true;
            _events.OnInitialized();
        }), TaskScheduler.Default);
    }
}
