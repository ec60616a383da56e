using System.Collections;
using System.Globalization;
using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The device clock corrected by network time: HEAD requests to well-known sites, the first good answer's "date"
/// header, and the difference kept as an offset. Asking for the corrected time while the game is initialised also
/// stamps the document's "InstalledInternetTime" once (written with the next save). With no site configured (the
/// desktop's default) no request is made and the machine clock is the time, as with <see cref="UseMachineTime"/>.
/// </summary>
public class InternetTime : Behaviour
{
    public const int AttemptsPerRound = 4;
    public const float RetrySeconds = 4f;
    public const double RequestTimeoutSeconds = 5;

    private static readonly HttpClient _client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    private static InternetTime? _instance;

    /// <summary>The sites asked for the time (absolute http or https addresses); empty: the machine clock is used.</summary>
    [ScriptHidden]
    public static string[] reputableSites = [];

    /// <summary>When set, the corrected time is the device's local time.</summary>
    public bool UseMachineTime;

    private bool _synched;
    private long _ticksOffset;
    private bool _loading;
    private TweenHandle retryTween;

    public static InternetTime? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool Loading => _loading;

    /// <summary>Whether a network offset is known.</summary>
    public bool Synched => _synched;

    private bool MachineClockOnly => UseMachineTime || reputableSites.Length == 0;

    protected override void Awake() => _instance = this;

    protected override void Start() => RefreshTime();

    protected override void OnDestroy()
    {
        retryTween.Kill();
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _loading = true;
            _synched = false;
        }
        else
        {
            RefreshTime();
        }
    }

    /// <summary>Starts a synchronisation unless one is known.</summary>
    public void RefreshTime()
    {
        if (_synched) return;
        retryTween.Kill();
        retryTween = null;
        if (MachineClockOnly)
        {
            _loading = false;
            return;
        }
        if (Application.InternetReachable)
        {
            _loading = true;
            StartRoutine(Synchronise());
        }
        else
        {
            _loading = false;
            _synched = false;
            RetryLater();
        }
    }

    private void RetryLater()
    {
        retryTween.Kill();
        Log.Info($"Network time: not synchronised, trying again in {RetrySeconds} s");
        retryTween = Tweens.DelayedCall(RetrySeconds, RefreshTime, ignoreTimeScale: true).SetLink(SceneObject);
    }

    private IEnumerator Synchronise()
    {
        string[] sites = reputableSites;
        int start = Rand.Range(0, sites.Length);
        for (int i = 0; i < AttemptsPerRound && sites.Length > 0; i++)
        {
            var request = HeadDateAsync(sites[(i + start) % sites.Length]);
            yield return Wait.ForTask(request);
            if (request.IsCompletedSuccessfully && request.Result is DateTimeOffset network)
            {
                _ticksOffset = network.UtcDateTime.Ticks - WallClock.UtcNow.Ticks;
                _synched = true;
                _loading = false;
                yield break;
            }
        }
        _loading = false;
        RetryLater();
    }

    /// <summary>The "date" header of a HEAD request's answer; null on any failure, error status or unreadable date.</summary>
    private static async Task<DateTimeOffset?> HeadDateAsync(string site)
    {
        if (!Uri.TryCreate(site, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(RequestTimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, uri);
            using var response = await _client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            if (response.Headers.Date is DateTimeOffset date) return date;
            if (response.Headers.TryGetValues("date", out var values)
                && DateTimeOffset.TryParse(values.FirstOrDefault(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
                return parsed;
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The corrected local time, or null while no network time is known.</summary>
    public DateTime? GetInternetTime()
    {
        if (MachineClockOnly) return WallClock.Now;
        if (!_synched) return null;
        var time = WallClock.Now.AddTicks(_ticksOffset);
        if (GameManagerBase.IsGameInitialized)
        {
            var save = GameManagerBase.Instance!.GetSave();
            if (save != null && save.InstalledInternetTime == DateTime.MinValue) save.InstalledInternetTime = time;
        }
        return time;
    }
}
