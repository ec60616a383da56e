using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Settings of the remote configuration shipped in content/Config/ConfigSettings.json: the cipher key and IV of the
/// cache and of ".bin" configurations (16 ASCII characters each, the same as whoever prepares ".bin" files uses),
/// and optionally the file name, in the data folder, of one extra server certificate to trust (a local test server's
/// self-signed certificate; empty means only the system's usual checks).
/// </summary>
[ScriptHidden]
public sealed class ConfigSettings
{
    public const string ResourcePath = "Config/ConfigSettings";

    private static ConfigSettings? _current;

    public string CipherKey { get; set; } = "";
    public string CipherSalt { get; set; } = "";
    public string TrustedCertificate { get; set; } = "";

    /// <summary>How many evaluation steps one configuration script may take before it is stopped (below 1: the default).</summary>
    public long ScriptStepBudget { get; set; } = ConfigScripting.DefaultStepBudget;

    /// <summary>The settings in use: read from content at first use, or set by the host.</summary>
    public static ConfigSettings Current
    {
        get => _current ??= Load();
        set => _current = value;
    }

    /// <summary>Forgets the settings in use, so the next read loads them again.</summary>
    public static void Reset() => _current = null;

    public static ConfigSettings Load()
    {
        try
        {
            ConfigSettings? settings = JSONUtils.LoadJsonResource<ConfigSettings>(ResourcePath);
            if (settings != null) return settings;
        }
        catch (Exception e)
        {
            Log.Error("CFG> Cannot read the configuration settings " + ResourcePath + ": " + e.Message);
        }
        return new ConfigSettings();
    }
}
