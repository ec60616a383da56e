namespace SunnyParcels.Game;

/// <summary>
/// GET requests of the SDK: an answer's body, or why there is none (no address, bad status, time-out, network error, a
/// reply over the configuration's reply limit).
/// </summary>
internal static class SdkHttp
{
    private static readonly HttpClient _client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public readonly record struct Result(string? Body, string? Error)
    {
        public bool Ok => Error == null;
    }

    /// <summary>The address of <paramref name="pathAndQuery"/> on <paramref name="server"/>, or null when no usable server is set.</summary>
    public static string? Address(string? server, string pathAndQuery)
    {
        if (string.IsNullOrWhiteSpace(server)) return null;
        string url = server.TrimEnd('/') + pathAndQuery;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? url : null;
    }

    public static async Task<Result> GetAsync(string? url)
    {
        if (url == null) return new Result(null, "no server address is set");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.05, SdkSettings.RequestTimeoutSeconds)));
        try
        {
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return new Result(null, $"{(int)response.StatusCode} {response.ReasonPhrase} ({url})");
            long limit = BoundedReply.Limit;
            byte[]? body = await BoundedReply.ReadAsync(response, limit, timeout.Token).ConfigureAwait(false);
            if (body == null) return new Result(null, $"{BoundedReply.TooLarge(limit)} ({url})");
            string text = System.Text.Encoding.UTF8.GetString(body);
            return new Result(text.Length > 0 && text[0] == '\uFEFF' ? text.Substring(1) : text, null);
        }
        catch (OperationCanceledException)
        {
            return new Result(null, $"no answer within {SdkSettings.RequestTimeoutSeconds} s ({url})");
        }
        catch (HttpRequestException e)
        {
            return new Result(null, $"{e.Message} ({url})");
        }
    }
}
