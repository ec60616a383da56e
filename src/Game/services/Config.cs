/*
 * Fetches remote variables, tokens and A/B identifiers in one pass that begins with Start. Start
 * reads the stored identifiers and asks for an advertising identifier; ContinueStart then loads
 * the settings and picks FirstRunAsync or LaterRunAsync, and Complete raises onInitialized. The
 * state is static and shared between the main thread and workers: the tokens have their own lock,
 * the identifiers and flags that workers write are volatile, and _generation tells which start a
 * piece of work belongs to. Subscribe to onInitialized before calling Start, because completion
 * can happen before Start returns.
 */
using System.Text;
using System.Text.Json;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The publisher's remote-variable engine: at application load it asks the publisher's server for this installation's
/// A/B identifiers, external tokens and typed variables (<see cref="DynamicVariable{T}"/>). The first run keeps its answer
/// in two JSON files; later runs start from them and overlay the every-time answer. Requests and their handling run on
/// worker threads; the completion (stored identifiers, <see cref="onInitialized"/>) runs on the main thread.
/// </summary>
[ScriptHidden]
public static class Config
{
    public const string DEFAULT_ID_VALUE = "000";
    public const string FallbackAdvertisingId = "00000000-0000-0000-0000-000000000000";
    public const string MissingAdvertisingId = "ERROR_ID";

    /// <summary>
    /// Zero or missing means that no first-time answer has been handled yet; FirstRunAsync stores 1
    /// only after it has handled one.
    /// </summary>
    public const string FirstTimeKey = "Ostrel Games_FIRST_TIME";
    public const string ScopeIdKey = "Ostrel Games_SCOPE_ID";
    public const string VariantIdKey = "Ostrel Games_VARIANT_ID";

    public const string BasePath = "/ovappbase?";
    public const string FirstTimePath = "/ovappfirsttime?";
    public const string EveryTimePath = "/ovappeverytime?";
    public const string SdkVersion = "3.0.1";
    public const string UserAgent = "ANDROID";

    /// <summary>
    /// Guards _onInitialized, since handlers may be added or removed on a thread other than the one
    /// that completes.
    /// </summary>
    private static readonly object _eventLock = new();
    private static Action? _onInitialized;
    private static volatile bool _initialized;
    private static volatile bool _advertisingIdFetched;
    private static volatile string _scopeId = DEFAULT_ID_VALUE;
    private static volatile string _variantId = DEFAULT_ID_VALUE;
    private static volatile string _overrideId = DEFAULT_ID_VALUE;
    /// <summary>
    /// Five slots, written by workers and read through Token. The array is also its own lock, so
    /// touch it only inside lock (_tokens).
    /// </summary>
    private static readonly string[] _tokens = ["", "", "", "", ""];
    private static SynchronizationContext? _context;
    /// <summary>
    /// Raised by Reset. Work carries the value it had at Start and stops when the two no longer
    /// match, so a late answer does not complete a newer start.
    /// </summary>
    private static int _generation;

    public static string advertisingID { get; private set; } = "";
    public static bool firstTimeRun { get; private set; }
    public static QuarrowSettings? settings { get; private set; }

    /// <summary>The running request chain, if any (tests wait on it).</summary>
    public static Task? Running { get; private set; }

    public static string ConfigurationFilePath => Path.Combine(DataFolder.Path, "rurovazedoz", "quarrow", "first_time_configuration.json");
    public static string TokensFilePath => Path.Combine(DataFolder.Path, "rurovazedoz", "quarrow", "first_time_external_tokens.json");

    /// <summary>Raised on the main thread once the engine has its answers (or knows it gets none).</summary>
    public static event Action onInitialized
    {
        // A handler added after completion is not called; such a caller has to look at Initialized
        // instead.
        add { lock (_eventLock) _onInitialized += value; }
        remove { lock (_eventLock) _onInitialized -= value; }
    }

    public static bool Initialized => _initialized;
    public static bool AdvertisingIdFetched => _advertisingIdFetched;

    public static string VariantId
    {
        get
        {
            // A value is returned all the same: 000 before Start, and after it whatever Prefs
            // held, or 000 when nothing was stored.
            if (!_initialized) QuarrowLog.Warning("Reading VariantId before fully initialized. No proper value is guaranteed. Please wait for onInitialized");
            return _variantId;
        }
    }

    public static string ScopeId => _scopeId;
    public static string OverrideId => _overrideId;
    public static string ExternalToken0 => Token(0);
    public static string ExternalToken1 => Token(1);
    public static string ExternalToken2 => Token(2);
    public static string ExternalToken3 => Token(3);
    public static string ExternalToken4 => Token(4);

    private static string Token(int i)
    {
        lock (_tokens) return _tokens[i];
    }

    /// <summary>The debug parameter of the requests: an empty JSON object, UTF-8, Base64, URL-escaped.</summary>
    public static string DebugParameter => Uri.EscapeDataString(Convert.ToBase64String(Encoding.UTF8.GetBytes("{}")));

    /// <summary>The query shared by the engine's addresses, up to the user agent.</summary>
    public static string CommonQuery(string appId) =>
        "cv=V3&ai=" + Uri.EscapeDataString(appId) + "&av=" + Uri.EscapeDataString(Application.Version) + "&sv=" + SdkVersion;

    /// <summary>
    /// The path constants end in a question mark, so the query is appended directly. The app and
    /// advertising identifiers are escaped here; the debug value arrives already escaped ({}
    /// becomes e30= in Base64, then e30%3D) and must not be escaped again.
    /// </summary>
    public static string RequestPathAndQuery(string path, string appId, string advertisingId) =>
        path + CommonQuery(appId) + "&ua=" + UserAgent + "&di=" + Uri.EscapeDataString(advertisingId) + "&dbg=" + DebugParameter;

    /// <summary>Starts the engine. Call on the main thread when the application loads, before the first scene.</summary>
    public static void Start()
    {
        // Captured before the identifier is requested, because the callback needs this context to
        // get back to the main thread.
        _context = MainThreadPost.Capture();
        int generation = _generation;
        firstTimeRun = Prefs.GetInt(FirstTimeKey, 0) == 0;
        // A later run takes its A/B identifiers from here alone, as HandleEveryTime does not touch
        // them.
        _scopeId = Prefs.GetString(ScopeIdKey, DEFAULT_ID_VALUE);
        _variantId = Prefs.GetString(VariantIdKey, DEFAULT_ID_VALUE);

        bool taken;
        try
        {
            // An empty identifier is sent as ERROR_ID, while a request that is not taken or throws
            // uses FallbackAdvertisingId, so the two cases stay distinguishable in the query.
            taken = SdkServices.AdvertisingId.RequestAdvertisingId(id =>
                MainThreadPost.Run(_context, () => ContinueStart(generation, string.IsNullOrEmpty(id) ? MissingAdvertisingId : id)));
        }
        catch (Exception e)
        {
            QuarrowLog.Warning("Advertising identifier request failed: " + e.Message);
            taken = false;
        }
        if (!taken) ContinueStart(generation, FallbackAdvertisingId);
    }

    private static void ContinueStart(int generation, string advertisingId)
    {
        // The second test lets the first identifier win: if the callback has already continued the
        // start and the request then throws, the fallback call from Start is ignored.
        if (generation != _generation || _advertisingIdFetched) return;
        advertisingID = advertisingId;
        _advertisingIdFetched = true;
        settings = LoadSettings();
        if (settings == null)
        {
            // Without settings there are no requests, but waiting handlers are still told, so
            // nobody waits for an answer that will not come.
            Complete(generation);
            return;
        }
        QuarrowLog.DebugEnabled = settings.debugEnabled;
        string appId = settings.androidAppID;
        if (string.IsNullOrEmpty(appId))
        {
            QuarrowLog.Warning("Could not request remote configuration for empty App Id");
            return;
        }
        string server = ServerAddress(settings);
        // No server, no requests: the engine completes at once as without a settings asset, and a later start with a
        // server set still makes its first run.
        if (string.IsNullOrWhiteSpace(server))
        {
            QuarrowLog.Info("No remote-variable server is set; the remote variables keep their defaults");
            Complete(generation);
            return;
        }
        string? firstUrl = SdkHttp.Address(server, RequestPathAndQuery(FirstTimePath, appId, advertisingId));
        string? everyUrl = SdkHttp.Address(server, RequestPathAndQuery(EveryTimePath, appId, advertisingId));
        // Address can give null; the log then shows the bare path.
        string shownFirst = firstUrl ?? FirstTimePath, shownEvery = everyUrl ?? EveryTimePath;
        // The choice rests on the flag read in Start. Both chains run through Task.Run, so file
        // access and parsing stay off the main thread.
        Running = firstTimeRun
            ? Task.Run(() => FirstRunAsync(generation, firstUrl, shownFirst, everyUrl, shownEvery))
            : Task.Run(() => LaterRunAsync(generation, everyUrl, shownEvery));
    }

    /// <summary>The server asked: the host's setting when made, else the machine's local settings, else the settings asset.</summary>
    public static string ServerAddress(QuarrowSettings settings) =>
        LocalSettings.Given(SdkSettings.RemoteVariableServer)
        ?? LocalSettings.Given(LocalSettings.Current.RemoteVariableServer)
        ?? settings.serverAddress;

    /// <summary>
    /// Gives null for a missing asset (silently), for text that is not a JSON object and for
    /// malformed JSON (both with a warning); ContinueStart treats the three alike.
    /// </summary>
    private static QuarrowSettings? LoadSettings()
    {
        string? text = Resources.LoadText(QuarrowSettings.ResourcePath);
        if (text == null) return null;
        try
        {
            var loaded = QuarrowSettings.Parse(text);
            if (loaded == null) QuarrowLog.Warning($"Settings asset \"{QuarrowSettings.ResourcePath}\" is not a JSON object; ignored");
            return loaded;
        }
        catch (JsonException e)
        {
            QuarrowLog.Warning($"Settings asset \"{QuarrowSettings.ResourcePath}\" could not be read ({e.Message}); ignored");
            return null;
        }
    }

    /// <summary>
    /// A failed request is logged and becomes null, so the callers handle failure and an empty body
    /// with the same IsNullOrEmpty test.
    /// </summary>
    private static async Task<string?> GetAsync(string? url, string shown)
    {
        QuarrowLog.Debug(string.Format("Get: {0}", shown));
        var result = await SdkHttp.GetAsync(url).ConfigureAwait(false);
        if (!result.Ok)
        {
            QuarrowLog.Error(string.Format("Http Caller error: {0}", result.Error));
            return null;
        }
        return result.Body;
    }

    /// <summary>
    /// Awaits the two requests in turn, not in parallel, so that every-time values land on top of
    /// first-time ones. A failed first answer does not stop the second request, whose tokens and
    /// variables still serve this session.
    /// </summary>
    private static async Task FirstRunAsync(int generation, string? firstUrl, string shownFirst, string? everyUrl, string shownEvery)
    {
        string? body = await GetAsync(firstUrl, shownFirst).ConfigureAwait(false);
        bool handled = false;
        // Checked again after each await, since Reset may have run while the request was out.
        if (generation != _generation) return;
        try
        {
            if (string.IsNullOrEmpty(body)) QuarrowLog.Warning("First time response is null");
            else handled = HandleFirstTime(body);
        }
        catch (Exception e)
        {
            QuarrowLog.Error(string.Format("Exception while first time app open handling: {0}", e));
        }

        string? every = await GetAsync(everyUrl, shownEvery).ConfigureAwait(false);
        if (generation != _generation) return;
        HandleEveryTime(every);
        // Set on the worker, so Initialized can read true a moment before the identifiers are
        // stored and the handlers run.
        _initialized = true;

        MainThreadPost.Run(_context, () =>
        {
            if (generation != _generation) return;
            // Only a handled first answer ends the first run: after a failed one the next start asks again,
            // so the installation still gets its A/B identifiers and its persisted variables.
            if (handled)
            {
                Prefs.SetInt(FirstTimeKey, 1);
                Prefs.SetString(ScopeIdKey, _scopeId);
                Prefs.SetString(VariantIdKey, _variantId);
                Prefs.Save();
            }
            Complete(generation);
        });
    }

    private static async Task LaterRunAsync(int generation, string? everyUrl, string shownEvery)
    {
        // Loaded before the request, so the stored variables are in place even when the server
        // fails, and a fresh answer is applied over them.
        LoadPersisted();
        string? every = await GetAsync(everyUrl, shownEvery).ConfigureAwait(false);
        if (generation != _generation) return;
        HandleEveryTime(every);
        _initialized = true;
        MainThreadPost.Run(_context, () => Complete(generation));
    }

    /// <summary>
    /// The identifiers are set last: if writing the files or applying the variables throws, they
    /// keep their former values and the caller's handled flag stays false, so the next start is a
    /// first run again. Tokens are merged before that and stay changed.
    /// </summary>
    private static bool HandleFirstTime(string body)
    {
        var answer = QuarrowAnswer.Parse(body);
        if (answer == null) return false;
        UpdateTokens(answer.Tokens);
        Persist(answer);
        QuarrowAnswer.ApplyVariables(answer.Variables);
        _scopeId = answer.ScopeId;
        _variantId = answer.VariantId;
        return true;
    }

    /// <summary>
    /// Catches its own exceptions, so a bad answer costs only its values and both callers still go
    /// on to complete.
    /// </summary>
    private static void HandleEveryTime(string? body)
    {
        try
        {
            if (string.IsNullOrEmpty(body))
            {
                QuarrowLog.Warning("Every time response is null");
                return;
            }
            var answer = QuarrowAnswer.Parse(body);
            if (answer == null) return;
            UpdateTokens(answer.Tokens);
            QuarrowAnswer.ApplyVariables(answer.Variables);
        }
        catch (Exception e)
        {
            QuarrowLog.Error(string.Format("Exception while every time app open handling: {0}", e));
        }
    }

    private static void UpdateTokens(string[] tokens)
    {
        // An empty entry keeps the slot's current token: with A and B held, an answer of empty and
        // C leaves A and C. The answer needs at least five entries, or the index throws.
        lock (_tokens)
            for (int i = 0; i < _tokens.Length; i++)
                if (!string.IsNullOrEmpty(tokens[i])) _tokens[i] = tokens[i];
    }

    private static void Persist(QuarrowAnswer? answer)
    {
        if (answer == null)
        {
            QuarrowLog.Warning("Trying to persist an empty first time app open response. Skipping");
            return;
        }
        // Stored as the very text ApplyVariables takes, so LoadPersisted can hand the file's
        // content straight back to it.
        DataFolder.WriteAllTextAtomic(ConfigurationFilePath, answer.Variables);
        DataFolder.WriteAllTextAtomic(TokensFilePath, JsonSerializer.Serialize(answer.Tokens));
    }

    private static void LoadPersisted()
    {
        // Tokens and variables are read in separate try blocks, so an unreadable token file does
        // not keep the variables from loading.
        try
        {
            if (File.Exists(TokensFilePath))
            {
                var tokens = JsonSerializer.Deserialize<string?[]>(File.ReadAllText(TokensFilePath));
                // An array of another length is ignored as a whole. Unlike UpdateTokens, this
                // overwrites every slot, and a null entry becomes empty.
                if (tokens is { Length: 5 })
                    lock (_tokens)
                        for (int i = 0; i < 5; i++) _tokens[i] = tokens[i] ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            QuarrowLog.Warning($"Could not read the persisted external tokens ({e.Message}); keeping the current ones");
        }
        try
        {
            if (File.Exists(ConfigurationFilePath)) QuarrowAnswer.ApplyVariables(File.ReadAllText(ConfigurationFilePath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            QuarrowLog.Warning($"Could not read the persisted configuration ({e.Message}); starting without it");
        }
    }

    private static void Complete(int generation)
    {
        if (generation != _generation) return;
        QuarrowLog.Debug("Initialization completed");
        // Already true after a run with requests; the paths that make none set it only here.
        _initialized = true;
        Action? handlers;
        // Copied under the lock but called outside it, so a slow handler does not block other
        // threads that subscribe or unsubscribe.
        lock (_eventLock) handlers = _onInitialized;
        if (handlers == null) return;
        // Called one by one, since invoking the combined delegate would stop at the first handler
        // that throws.
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception e) { QuarrowLog.Error("onInitialized handler failed: " + e); }
        }
    }

    /// <summary>Back to the state before <see cref="Start"/>: a request still running is dropped.</summary>
    public static void Reset()
    {
        // Raised before the state is cleared, so running work drops out at its next check. Prefs
        // and the two files are left alone: once a first answer has been stored, a Start after
        // Reset is a later run.
        Interlocked.Increment(ref _generation);
        _initialized = false;
        _advertisingIdFetched = false;
        _scopeId = _variantId = _overrideId = DEFAULT_ID_VALUE;
        lock (_tokens) Array.Fill(_tokens, "");
        // Handlers are dropped as well, so subscribe again before the next Start.
        lock (_eventLock) _onInitialized = null;
        advertisingID = "";
        firstTimeRun = false;
        settings = null;
        Running = null;
        _context = null;
        QuarrowLog.DebugEnabled = false;
        // Static fields belong to each closed generic type separately, so the four value types are
        // cleared one by one; a further type would need its own call.
        DynamicVariable<string>.Clear();
        DynamicVariable<bool>.Clear();
        DynamicVariable<long>.Clear();
        DynamicVariable<double>.Clear();
    }
}
