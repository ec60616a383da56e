using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The remote configuration of this scene. When the scene starts it downloads the configuration over HTTPS (an
/// address set on the game manager and a reachable network), else, and on any failure, reads the enciphered
/// cache; the loaded flag, which the game's start-up waits on, is set on every path. It then chooses and applies
/// the player's A/B panel for the game manager.
/// </summary>
public class ConfigManager : Behaviour
{
    private static ConfigManager? _instance;

    private ConfigLoader? _loader;

    /// <summary>The parsed panels, in configuration order; empty until a configuration is parsed.</summary>
    public static List<ConfigPanel> Panels => ConfigDocument.Panels;

    /// <summary>The last manager created, while it is alive.</summary>
    public static ConfigManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsLoaded => _loader?.IsLoaded == true;

    /// <summary>
    /// The cache path without its trailing "r" (every read and write adds it); null when the game manager's cache
    /// setting is not a plain file name.
    /// </summary>
    [ScriptHidden]
    public static string? CacheFile => DataFolder.FileIn(CacheFileName);

    private static string CacheFileName
    {
        get
        {
            string? name = GameManagerBase.Instance?.ConfigCacheFile;
            return string.IsNullOrEmpty(name) ? GameManagerBase.DefaultConfigCacheFile : name;
        }
    }

    private ConfigLoader Loader => _loader ??= new ConfigLoader(CacheFileName, ConfigSettings.Current);

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void Start()
    {
        Loader.Begin(this, ConfigAddress());
        StartRoutine(CloseTrialOncePlaying());
    }

    /// <summary>The configuration's trial ends once the game has played its first frames.</summary>
    private System.Collections.IEnumerator CloseTrialOncePlaying()
    {
        while (!GameManagerBase.IsGameInitialized) yield return null;
        for (int i = 0; i < ConfigTrial.PlayedFrames; i++) yield return null;
        ConfigTrial.Passed();
    }

    /// <summary>The address the configuration is downloaded from: the local settings' when given, else the game manager's.</summary>
    [ScriptHidden]
    public static string? ConfigAddress()
    {
        string? local = LocalSettings.Given(LocalSettings.Current.ConfigUrl);
        if (local == null) return GameManagerBase.Instance?.ConfigUrl;
        if (IsHttpsAddress(local)) Log.Info("CFG> Configuration address from the local settings: " + local);
        else Log.Warning("CFG> The local ConfigUrl " + local + " is not an HTTPS address; the configuration is not downloaded");
        return local;
    }

    // A download cut short by the object going away must still leave the manager loaded.
    protected override void OnDisable()
    {
        if (_loader is { IsDownloading: true }) _loader.Abandon();
    }

    protected override void OnDestroy()
    {
        if (_loader is { IsDownloading: true }) _loader.Abandon();
        if (_instance == this) _instance = null;
    }

    public static bool IsHttpsAddress(string? url) => ConfigLoader.IsHttpsAddress(url);

    /// <summary>The download routine for <paramref name="uri"/>; the caller starts it. It sets the loaded flag when it ends.</summary>
    [ScriptHidden]
    public System.Collections.IEnumerator DownloadConfig(string uri) => Loader.DownloadConfig(uri);

    /// <summary>Reads, deciphers and parses the cache; false when there is none or it cannot be read.</summary>
    [ScriptHidden]
    public bool TryLoadingFromCache() => Loader.Cache.TryLoadingFromCache();

    [ScriptHidden]
    public void SaveToCache(string cfgText) => Loader.Cache.SaveToCache(cfgText);

    public string Decrypt(byte[] data) => Loader.Cache.Decrypt(data);

    [ScriptHidden]
    public static void ParseConfig(string config) => ConfigParser.ParseConfig(config);

    public static string RemoveComments(string text) => ConfigParser.RemoveComments(text);

    [ScriptHidden]
    public static void AddConfig(ConfigPanel? currentPanel, ConfigSet? currentSet, ConfigItem patch) =>
        ConfigParser.AddConfig(currentPanel, currentSet, patch);

    [ScriptHidden]
    public static void ParseError(string msg, string line, int lineIdx) => ConfigParser.ParseError(msg, line, lineIdx);

    public static double ParseVersion(string v) => ConfigParser.ParseVersion(v);

    /// <summary>The panel of that exact name, or null.</summary>
    public static ConfigPanel? GetPanel(string? id) => ConfigDocument.GetPanel(id);

    /// <summary>
    /// The panel the player shall have: the stored one while the configuration lists it (or lists no panels at all);
    /// the first panel when the stored one is gone; a draw by the panels' odds for a new player.
    /// </summary>
    public string DecidePanel(string previousPanel) => ConfigDocument.DecidePanel(previousPanel, () => Rand.Value);

    /// <summary>Applies the global set and then the named panel (values patched, scripts run), then forgets the named scripts.</summary>
    [ScriptHidden]
    public void ApplyPanel(string panel) => ConfigDocument.ApplyPanel(panel);

    /// <summary>Logs the configuration: the global set, then every panel or the save's current panel only.</summary>
    public void DumpConfig(bool allPanels) =>
        Log.Info(ConfigDocument.Dump(allPanels, GameManagerBase.Instance?.GetSave()?.ABTestPanel));
}
