using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Settings of the remote configuration shipped in content/Config/ConfigSettings.json: the cipher key and IV of the
/// cache and of ".bin" configurations (16 ASCII characters each, the same as whoever prepares ".bin" files uses),
/// optionally the file name, in the data folder, of one extra server certificate to trust (a local test server's
/// self-signed certificate; empty means only the system's usual checks), and the largest configuration reply the
/// download accepts.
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

    /// <summary>
    /// How much wall-clock time, in milliseconds, the scripts of one application of the configuration get together
    /// (below 1: the default); also what each callback those scripts leave behind gets per call.
    /// </summary>
    public long ScriptTimeBudgetMilliseconds { get; set; } = ConfigScripting.DefaultTimeBudgetMilliseconds;

    /// <summary>How many bytes one configuration script may allocate while it runs (below 1: the default).</summary>
    public long ScriptMemoryBudgetBytes { get; set; } = ConfigScripting.DefaultMemoryBudgetBytes;

    /// <summary>How many bytes one configuration script may write to the log through the logging it reaches (below 1: the default).</summary>
    public long ScriptLogBudgetBytes { get; set; } = ConfigScripting.DefaultLogBudgetBytes;

    public const long DefaultMaxReplyBytes = 1024 * 1024;

    /// <summary>The largest reply body, in bytes, a download accepts; a larger one is refused like a failed download.</summary>
    public long MaxReplyBytes { get; set; } = DefaultMaxReplyBytes;

    /// <summary><see cref="MaxReplyBytes"/>, or the default when the setting is not a positive number.</summary>
    public long ReplyLimit => MaxReplyBytes > 0 ? MaxReplyBytes : DefaultMaxReplyBytes;

    /// <summary>
    /// The settings in use: read from content at first use, with the local settings' certificate when they name
    /// one (<see cref="LocalSettings"/>), or set by the host.
    /// </summary>
    public static ConfigSettings Current
    {
        get => _current ??= WithLocalSettings(Load());
        set => _current = value;
    }

    private static ConfigSettings WithLocalSettings(ConfigSettings settings)
    {
        string? certificate = LocalSettings.Given(LocalSettings.Current.TrustedCertificate);
        if (certificate != null) settings.TrustedCertificate = certificate;
        return settings;
    }

    /// <summary>Forgets the settings in use, so the next read loads them again.</summary>
    public static void Reset() => _current = null;

    /// <summary>The shipped settings alone.</summary>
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
