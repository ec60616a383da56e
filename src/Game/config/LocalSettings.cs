using System.Text.Json;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Settings of one machine, kept outside the shipped content so that trying a configuration server never means
/// editing the game's files: "local-settings.json" in the data folder, and the command line, which wins over the
/// file. Each setting left out (or empty) keeps the shipped value.
/// <list type="bullet">
/// <item><c>ConfigUrl</c>: the remote configuration's HTTPS address, in place of the game manager's.</item>
/// <item><c>TrustedCertificate</c>: a certificate file in the data folder to trust for that server (a local test
/// server's self-signed one), in place of the configuration settings' one.</item>
/// <item><c>RemoteVariableServer</c>: the base address ("http://host:port") of the remote-variable server, in place of
/// the one in the remote-variable engine's settings asset.</item>
/// </list>
/// </summary>
[ScriptHidden]
public sealed class LocalSettings
{
    public const string FileName = "local-settings.json";

    private static LocalSettings? _current;

    public string? ConfigUrl { get; set; }
    public string? TrustedCertificate { get; set; }
    public string? RemoteVariableServer { get; set; }

    /// <summary>The settings in use: the data folder's file, read at first use, with the command line's on top.</summary>
    public static LocalSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Forgets the settings in use, so the next read loads the file again.</summary>
    public static void Reset() => _current = null;

    /// <summary>Puts the command line's values over the file's; null leaves a setting as it is.</summary>
    public static void ApplyCommandLine(string? configUrl, string? trustedCertificate)
    {
        LocalSettings current = Current;
        if (!string.IsNullOrEmpty(configUrl)) current.ConfigUrl = configUrl;
        if (!string.IsNullOrEmpty(trustedCertificate)) current.TrustedCertificate = trustedCertificate;
    }

    /// <summary>A non-empty value, or null.</summary>
    public static string? Given(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    /// <summary>The data folder's file; no settings when there is none, and when it cannot be read (logged).</summary>
    public static LocalSettings Load()
    {
        var settings = new LocalSettings();
        string path = Path.Combine(DataFolder.Path, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("The local settings " + path + " are not a JSON object; they are ignored");
                return settings;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning("The local setting " + p.Name + " of " + path + " must be a text; it is ignored");
                    continue;
                }
                string value = p.Value.GetString() ?? "";
                switch (p.Name)
                {
                    case nameof(ConfigUrl): settings.ConfigUrl = value; break;
                    case nameof(TrustedCertificate): settings.TrustedCertificate = value; break;
                    case nameof(RemoteVariableServer): settings.RemoteVariableServer = value; break;
                    default: Log.Warning("Unknown local setting " + p.Name + " in " + path); break;
                }
            }
            Log.Info("Local settings read from " + path);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // A text that does not decode (a lone half of a surrogate pair) fails here as any damage does.
            Log.Warning("The local settings " + path + " cannot be read (" + e.Message + "); they are ignored");
            DataFolder.KeepAside(path, "local settings");
            return new LocalSettings();
        }
        return settings;
    }
}
