using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The SDK's own configuration requests: "/appfirsttime" once per installation, then "/appeverytime" on every run.
/// The answer only feeds the cross-promotion component. With no server address set the requests fail and are logged.
/// </summary>
[ScriptHidden]
public sealed class RemoteConfiguration
{
    public const string FirstTimeRequestedKey = "rurovazedoz.ostrellumbo.remoteconfiguration.first_time_already_requested";
    public const string FirstTimePath = "/appfirsttime?cv=";
    public const string EveryTimePath = "/appeverytime?cv=";

    public static string Query(string trackingId) =>
        Uri.EscapeDataString(Application.Version) + "&ti=" + Uri.EscapeDataString(trackingId) + "&ai=" + Uri.EscapeDataString(Application.Identifier) + "&ua=" + Config.UserAgent;

    /// <summary>Starts the fetch on the main thread; the task gives the every-time answer, or null when it failed.</summary>
    public Task<string?> FetchAsync()
    {
        var context = MainThreadPost.Capture();
        bool firstTime = Prefs.GetInt(FirstTimeRequestedKey, 0) == 0;
        string trackingId = Config.advertisingID;
        string server = SdkSettings.SdkConfigurationServer;
        return Task.Run(async () =>
        {
            if (firstTime)
            {
                await GetAsync(SdkHttp.Address(server, FirstTimePath + Query(trackingId))).ConfigureAwait(false);
                await MainThreadPost.Call(context, () =>
                {
                    Prefs.SetInt(FirstTimeRequestedKey, 1);
                    Prefs.Save();
                    return true;
                }).ConfigureAwait(false);
            }
            return await GetAsync(SdkHttp.Address(server, EveryTimePath + Query(trackingId) + "&dbg=" + Config.DebugParameter)).ConfigureAwait(false);
        });
    }

    private static async Task<string?> GetAsync(string? url)
    {
        var result = await SdkHttp.GetAsync(url).ConfigureAwait(false);
        if (result.Ok) return result.Body;
        RurovaZedozLog.Warning("[Remote Configuration] Could not fetch Remote Configuration: " + result.Error);
        return null;
    }
}
