using System.Collections;
using System.Diagnostics;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Obtains the configuration once: a download over HTTPS when an address is set and the network is reachable,
/// else (and on any failure) the enciphered cache. Whatever happens, it ends loaded, since the game's start-up
/// waits for that.
/// </summary>
[ScriptHidden]
public sealed class ConfigLoader
{
    public const string BinSuffix = ".bin";

    internal static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);

    /// <summary>The watchdog's time-out, counted in real time (<see cref="RealTime"/>); shortened by tests.</summary>
    public static TimeSpan DownloadTimeout { get; set; } = DefaultTimeout;

    private static readonly long _origin = Stopwatch.GetTimestamp();

    /// <summary>
    /// The watchdog's clock: real time since an arbitrary origin, from the monotonic system timer (frame time would
    /// run ahead in headless runs, whose frames take far less than they count). Tests put a hand-moved clock here.
    /// </summary>
    public static Func<TimeSpan> RealTime { get; set; } = SystemRealTime;

    public static TimeSpan SystemRealTime() => Stopwatch.GetElapsedTime(_origin);

    /// <summary>The HTTP client's own time-out, in real time; whichever of the two fires first ends the download.</summary>
    public static TimeSpan RequestTimeout { get; set; } = DefaultTimeout;

    private readonly ConfigSettings _settings;
    private CancellationTokenSource? _request;

    public ConfigLoader(string? cacheFileName, ConfigSettings settings)
    {
        _settings = settings;
        Cache = new ConfigCache(cacheFileName, () => ConfigCipher.FromSettings(_settings));
    }

    public ConfigCache Cache { get; }

    /// <summary>False until the configuration was handled, then true for good.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Whether a download routine is running.</summary>
    public bool IsDownloading => _request != null;

    public static bool IsHttpsAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>
    /// The scene-start steps: starts the download on <paramref name="owner"/> when it can be attempted; otherwise
    /// reads the cache and is loaded at once.
    /// </summary>
    public void Begin(Behaviour owner, string? configUrl)
    {
        try
        {
            ConfigTrial.LookAtLastStart(Cache.CachePath);
            if (IsHttpsAddress(configUrl) && Application.InternetReachable)
            {
                owner.StartRoutine(DownloadConfig(configUrl!));
                return;
            }
            if (!Cache.TryLoadingFromCache()) Log.Info("No configuration loaded");
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        MarkLoaded();
    }

    /// <summary>
    /// Ends a download that its routine can no longer finish (the manager went away): the request is dropped,
    /// the cache read, and the flag set.
    /// </summary>
    public void Abandon()
    {
        if (IsLoaded) return;
        CancellationTokenSource? request = _request;
        _request = null;
        request?.Cancel();
        Log.Error("Error loading config : the download was abandoned");
        Cache.TryLoadingFromCache();
        MarkLoaded();
    }

    /// <summary>The download routine, resumed after each frame; it always ends with the flag set.</summary>
    public IEnumerator DownloadConfig(string uri)
    {
        using var cancel = new CancellationTokenSource();
        _request = cancel;
        try
        {
            string separator = uri.Contains('?') ? "&" : "?";
            string url = uri + separator + "cb=" + Rand.Range(0, 99999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            TimeSpan timeout = DownloadTimeout, requestTimeout = RequestTimeout;
            Task<Download> request = Task.Run(() => FetchAsync(url, requestTimeout, _settings, cancel.Token));
            Func<TimeSpan> clock = RealTime;
            TimeSpan start = clock();
            bool timedOut = false;

            while (!request.IsCompleted)
            {
                if (clock() - start > timeout)
                {
                    cancel.Cancel();
                    timedOut = true;
                    break;
                }
                yield return Wait.EndOfFrame;
            }
            if (!ReferenceEquals(_request, cancel)) yield break; // abandoned meanwhile

            Download? result = request.IsCompletedSuccessfully ? request.Result : null;
            if (timedOut || result == null || result.Error != null)
            {
                string error = timedOut ? "Timeout Abortion" : result?.Error ?? "Error unknown";
                Log.Error("Error loading config : " + error);
                Cache.TryLoadingFromCache();
            }
            else
            {
                try
                {
                    string text = uri.EndsWith(BinSuffix, StringComparison.Ordinal) ? Cache.Decrypt(result.Body!) : ReadText(result.Body!);
                    // The configuration a failed start set aside, served again, is no new one.
                    if (ConfigTrial.IsSuspect(Cache.CachePath, text)) throw new InvalidDataException("the reply is the configuration set aside after a failed start");
                    // A page (a captive portal's, a proxy's) has lines with "=" that would all become patches.
                    if (IsMarkup(text)) throw new InvalidDataException("the reply is markup, not a configuration");
                    ConfigParser.ParseConfig(text);
                    // Bytes that are no configuration (a cipher text served as plain, a stray page) mostly parse into
                    // nothing but bad lines; they must not take the place of the last good configuration.
                    if (ConfigDocument.IsEmpty) throw new InvalidDataException("the reply holds no configuration item");
                    (int lines, int refused) = ConfigParser.LastParse;
                    if (refused * 2 > lines) throw new InvalidDataException("most lines of the reply (" + refused + " of " + lines + ") are no configuration");
                    // Only a text that parsed replaces the cache; it is on trial from now on.
                    ConfigTrial.Begin(Cache.CachePath, text);
                    Cache.SaveToCache(text);
                    ConfigTrial.Replaced(Cache.CachePath);
                }
                catch (Exception e)
                {
                    Log.Error("Failed parsing web config : " + ConfigLogText.Cut(e.Message));
                    Cache.TryLoadingFromCache();
                }
            }
        }
        finally
        {
            if (ReferenceEquals(_request, cancel))
            {
                _request = null;
                MarkLoaded();
            }
        }
    }

    private void MarkLoaded() => IsLoaded = true;

    /// <summary>Whether the text starts as markup does ("&lt;!DOCTYPE html&gt;", "&lt;html&gt;", "&lt;?xml"); no configuration line starts with "&lt;".</summary>
    private static bool IsMarkup(string text)
    {
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c) || c == '\uFEFF') continue;
            return c == '<';
        }
        return false;
    }

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A plain body as text; bytes that are not UTF-8 (random bytes, a cipher text) are no configuration.</summary>
    private static string ReadText(byte[] body)
    {
        string text;
        try
        {
            text = _strictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("the reply is not UTF-8 text");
        }
        return text.Length > 0 && text[0] == '\uFEFF' ? text.Substring(1) : text;
    }

    private sealed record Download(byte[]? Body, string? Error);

    private static async Task<Download> FetchAsync(string url, TimeSpan timeout, ConfigSettings settings, CancellationToken cancel)
    {
        try
        {
            X509Certificate2? trusted = LoadTrustedCertificate(settings);
            using var handler = new SocketsHttpHandler();
            handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None
                || (trusted != null && certificate != null && certificate.GetRawCertData().AsSpan().SequenceEqual(trusted.RawData));
            using var client = new HttpClient(handler) { Timeout = timeout };
            // The client's time-out covers the answer's head only; the body is read under the same bound.
            using var bounded = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            bounded.CancelAfter(timeout);
            using HttpResponseMessage response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, bounded.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Download(null, "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase);
            string? refused = RefusedMediaType(response.Content.Headers.ContentType?.MediaType);
            if (refused != null) return new Download(null, refused);
            long limit = settings.ReplyLimit;
            byte[]? body = await BoundedReply.ReadAsync(response, limit, bounded.Token).ConfigureAwait(false);
            return body == null ? new Download(null, BoundedReply.TooLarge(limit)) : new Download(body, null);
        }
        catch (Exception e)
        {
            return new Download(null, Describe(e));
        }
    }

    /// <summary>
    /// Why a reply of that media type is no configuration, or null when it may be one: plain text, the enciphered
    /// binary form, or no type given. A captive portal's or a proxy's page answers 200 with markup.
    /// </summary>
    private static string? RefusedMediaType(string? mediaType)
    {
        if (mediaType == null) return null;
        string type = mediaType.Trim().ToLowerInvariant();
        return type is "text/plain" or "application/octet-stream" ? null : "the reply is " + ConfigLogText.Cut(type) + ", not a configuration";
    }

    /// <summary>The settings' extra certificate, trusted for this one server only because a setting named its file.</summary>
    private static X509Certificate2? LoadTrustedCertificate(ConfigSettings settings)
    {
        if (string.IsNullOrEmpty(settings.TrustedCertificate)) return null;
        string? file = DataFolder.FileIn(settings.TrustedCertificate);
        if (file == null)
        {
            Log.Warning("File must be a file name under " + DataFolder.Path);
            return null;
        }
        try
        {
            return X509CertificateLoader.LoadCertificateFromFile(file);
        }
        catch (Exception e)
        {
            Log.Warning("CFG> Cannot read the trusted certificate " + file + ": " + e.Message);
            return null;
        }
    }

    private static string Describe(Exception e)
    {
        var text = new StringBuilder(e.Message);
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
            text.Append(" (").Append(inner.Message).Append(')');
        return text.ToString();
    }
}
