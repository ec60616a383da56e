namespace SunnyParcels.Engine.Hosting;

/// <summary>The running application: its name and version, quitting, the network, and opening links.</summary>
public static class Application
{
    private const string DefaultProductName = "Sunny Parcels";
    private const string DefaultVersion = "1.0.0";
    private const string DefaultIdentifier = "games.sunnyparcels";

    // Scripts read what the application is; only the host says it.
    public static string ProductName { get; [ScriptHidden] set; } = DefaultProductName;
    public static string Version { get; [ScriptHidden] set; } = DefaultVersion;
    public static string Identifier { get; [ScriptHidden] set; } = DefaultIdentifier;
    public static bool IsHeadless { get; [ScriptHidden] set; } = true;
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether the network is reachable. The desktop assumes it is unless a setting or a test says not.</summary>
    public static bool InternetReachable { get; [ScriptHidden] set; } = true;

    /// <summary>What opened links went to (the desktop hands them to the system browser when allowed).</summary>
    [ScriptHidden]
    public static Action<Uri>? UrlOpener { get; set; }

    /// <summary>Where copied text goes; the window platform puts the system clipboard here. Kept from scripts: the clipboard is the player's.</summary>
    [ScriptHidden]
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Ends the game after this frame. Kept from scripts: a configuration that quits would quit at every start.</summary>
    [ScriptHidden]
    public static void Quit() => QuitRequested = true;

    [ScriptHidden]
    public static void ResetQuit() => QuitRequested = false;

    /// <summary>Back to a fresh process: the shipped name and version, headless, online, no quit asked, links go nowhere.</summary>
    internal static void Reset()
    {
        ProductName = DefaultProductName;
        Version = DefaultVersion;
        Identifier = DefaultIdentifier;
        IsHeadless = true;
        InternetReachable = true;
        UrlOpener = null;
        QuitRequested = false;
        Clipboard = new MemoryClipboard();
    }

    /// <summary>
    /// Opens a page of the game's own content (such as "Privacy/policy.html") in the system's browser: its file:// link
    /// is built here from the content folder, never taken from outside. Returns whether it was opened.
    /// </summary>
    [ScriptHidden]
    public static bool OpenContentPage(string path)
    {
        string? file = Resources.FindFile(path);
        string root = System.IO.Path.GetFullPath(Resources.Root).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
        string? full = file == null ? null : System.IO.Path.GetFullPath(file);
        if (full == null || !full.StartsWith(root, StringComparison.Ordinal))
        {
            Log.Warning($"The page \"{path}\" is not in the game's content: nothing is opened");
            return false;
        }
        var uri = new Uri(full);
        Log.Info($"Opening {uri}");
        UrlOpener?.Invoke(uri);
        return true;
    }

    /// <summary>Opens an absolute http or https link; anything else is refused and logged. Returns whether it was opened.</summary>
    [ScriptHidden]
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
