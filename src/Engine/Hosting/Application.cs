namespace SunnyParcels.Engine.Hosting;

/// <summary>The running application: its name and version, quitting, the network, and opening links.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Sunny Parcels";
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "games.sunnyparcels";
    public static bool IsHeadless { get; set; } = true;
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether the network is reachable. The desktop assumes it is unless a setting or a test says not.</summary>
    public static bool InternetReachable { get; set; } = true;

    /// <summary>What opened links went to (the desktop hands them to the system browser when allowed).</summary>
    public static Action<Uri>? UrlOpener { get; set; }

    public static void Quit() => QuitRequested = true;

    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Opens an absolute http or https link; anything else is refused and logged. Returns whether it was opened.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open \"{url}\": only absolute http and https links are opened");
            return false;
        }
        Log.Info($"Opening {uri}");
        UrlOpener?.Invoke(uri);
        return true;
    }
}
