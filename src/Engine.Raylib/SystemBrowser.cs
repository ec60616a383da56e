using System.Diagnostics;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Hands a link to the desktop's browser through xdg-open, the link as its one argument (no shell reads it). Only
/// http, https and file links are handed on; the game builds them itself.
/// </summary>
internal static class SystemBrowser
{
    public const string Opener = "xdg-open";

    /// <summary>How the link is opened, or null for a link of another kind.</summary>
    public static ProcessStartInfo? StartInfo(Uri uri)
    {
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile)) return null;
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    public static void Open(Uri uri)
    {
        var info = StartInfo(uri);
        if (info == null)
        {
            Log.Warning($"Refused to open {uri} in a browser: only http, https and file links are");
            return;
        }
        try
        {
            using var process = Process.Start(info);
            Log.Info($"(desktop) opened {uri} in a browser");
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {uri} in a browser ({Opener}: {e.Message})");
        }
    }
}
