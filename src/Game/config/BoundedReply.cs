namespace SunnyParcels.Game;

/// <summary>
/// Reads a reply's body under a limit, for every download of the game (the configuration and the SDK's requests): a
/// head that announces more is refused unread, and a body without a length is read to at most one byte past the
/// limit, so an oversized or endless reply costs neither memory nor time.
/// </summary>
internal static class BoundedReply
{
    /// <summary>The limit every download has: the configuration settings' reply limit.</summary>
    public static long Limit => ConfigSettings.Current.ReplyLimit;

    public static string TooLarge(long limit) => "the reply is larger than " + limit + " bytes";

    /// <summary>The whole body when it holds at most <paramref name="limit"/> bytes, else null.</summary>
    public static async Task<byte[]?> ReadAsync(HttpResponseMessage response, long limit, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > limit) return null;
        await using Stream stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16384];
        while (true)
        {
            int wanted = (int)Math.Min(chunk.Length, limit + 1 - body.Length);
            int read = await stream.ReadAsync(chunk.AsMemory(0, wanted), cancel).ConfigureAwait(false);
            if (read == 0) return body.ToArray();
            body.Write(chunk, 0, read);
            if (body.Length > limit) return null;
        }
    }
}
