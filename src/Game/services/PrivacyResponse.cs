using System.Text.Json.Nodes;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The privacy rules of the player's region; protected unless the publisher's server says otherwise.</summary>
public sealed class PrivacyResponse
{
    public string CountryCode = "";
    public string Region = "";
    public string LawName = "";
    public bool Protected = true;

    /// <summary>
    /// Asks the publisher's privacy server about the current region. No network, no server address or any failure
    /// gives the default answer (protected). No identifier goes with the question: the player has not chosen yet.
    /// </summary>
    public static async Task<PrivacyResponse> FetchPrivacyForCurrentRegion()
    {
        var response = new PrivacyResponse();
        if (!Application.InternetReachable) return response;
        try
        {
            string query = "/privacy?cv=" + Uri.EscapeDataString(SdkSettings.ConsentVersion)
                + "&sv=" + Uri.EscapeDataString(SdkSettings.ConsentSettingsVersion)
                + "&av=" + Uri.EscapeDataString(Application.Version)
                + "&ti=&ai=" + Uri.EscapeDataString(Application.Identifier)
                + "&ua=ANDROID";
            var result = await SdkHttp.GetAsync(SdkHttp.Address(SdkSettings.PrivacyServer, query)).ConfigureAwait(false);
            if (!result.Ok) throw new InvalidOperationException(result.Error);
            var res = (JsonNode.Parse(result.Body!) as JsonObject)?["res"] as JsonObject
                ?? throw new InvalidOperationException("the answer has no \"res\" object");
            response.CountryCode = (string?)res["s_country_code"] ?? "";
            response.Region = (string?)res["s_region"] ?? "";
            response.LawName = (string?)res["s_law_name"] ?? "";
            if (res["b_protected"] is JsonValue p && p.TryGetValue(out bool isProtected)) response.Protected = isProtected;
        }
        catch (Exception e)
        {
            Log.Warning("[Privacy] Could not fetch privacy region configuration. ERROR: " + e.Message);
            return new PrivacyResponse();
        }
        return response;
    }
}
