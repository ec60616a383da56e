using System.Text.Json;

namespace SunnyParcels.Game;

/// <summary>
/// The remote-variable engine's settings asset: the application ids sent to the server, the debug switch, and the
/// server's base address ("http://host:port"; empty: no request leaves the machine).
/// </summary>
public sealed class QuarrowSettings
{
    /// <summary>Where the asset lives under content/.</summary>
    public const string ResourcePath = "Quarrow/Settings";

    public string androidAppID { get; set; } = "";
    public string iOSAppID { get; set; } = "";
    public bool debugEnabled { get; set; }
    public string serverAddress { get; set; } = "";

    /// <summary>Reads the asset's JSON text; null when it is not a JSON object.</summary>
    public static QuarrowSettings? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        var settings = new QuarrowSettings();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(androidAppID): settings.androidAppID = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : ""; break;
                case nameof(iOSAppID): settings.iOSAppID = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : ""; break;
                case nameof(debugEnabled): settings.debugEnabled = p.Value.ValueKind == JsonValueKind.True; break;
                case nameof(serverAddress): settings.serverAddress = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : ""; break;
            }
        }
        return settings;
    }
}
