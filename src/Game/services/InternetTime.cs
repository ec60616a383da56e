using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The device clock corrected by network time. Asking for the corrected time while the game is initialised also
/// stamps the document's "InstalledInternetTime" once (written with the next save).
/// </summary>
public class InternetTime : Behaviour
{
    private static InternetTime? _instance;

    /// <summary>When set, the corrected time is the device's local time.</summary>
    public bool UseMachineTime;

    private bool _synched;
    private long _ticksOffset;

    public static InternetTime? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool Loading { get; protected set; }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Records the network's answer as an offset from the device clock.</summary>
    public void SetNetworkTime(DateTime networkLocalTime)
    {
        _ticksOffset = networkLocalTime.Ticks - WallClock.Now.Ticks;
        _synched = true;
        Loading = false;
    }

    /// <summary>The corrected local time, or null while no network time is known.</summary>
    public DateTime? GetInternetTime()
    {
        DateTime? time = UseMachineTime ? WallClock.Now : _synched ? WallClock.Now.AddTicks(_ticksOffset) : null;
        if (time.HasValue && GameManagerBase.IsGameInitialized)
        {
            var save = GameManagerBase.Instance!.GetSave();
            if (save != null && save.InstalledInternetTime == DateTime.MinValue) save.InstalledInternetTime = time.Value;
        }
        return time;
    }
}
