using System.Collections;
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

    /// <summary>The watchdog's time-out, counted on the engine's frame clock; shortened by tests.</summary>
    public static TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>The HTTP client's own time-out, in real time; whichever of the two fires first ends the download.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(8);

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
            double start = GameTime.UnscaledTimeAsDouble;
            bool timedOut = false;

            while (!request.IsCompleted)
            {
                if (GameTime.UnscaledTimeAsDouble - start > timeout.TotalSeconds)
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
                    ConfigParser.ParseConfig(text);
                    // Only a text that parsed replaces the cache.
                    Cache.SaveToCache(text);
                }
                catch (Exception e)
                {
                    Log.Error("Failed parsing web config : " + e.Message);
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

    private static string ReadText(byte[] body)
    {
        string text = new UTF8Encoding(false).GetString(body);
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
            using HttpResponseMessage response = await client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Download(null, "HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase);
            byte[] body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            return new Download(body, null);
        }
        catch (Exception e)
        {
            return new Download(null, Describe(e));
        }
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
