using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The remote configuration of this scene: its loaded flag, which the game's start-up waits on, and the A/B panel
/// choice. The flag is set on every path (no address, no network, no cache, failures), so start-up never waits for ever.
/// </summary>
public class ConfigManager : Behaviour
{
    private static ConfigManager? _instance;

    private bool _isLoaded;

    /// <summary>The parsed panels, in configuration order; empty until a configuration is parsed.</summary>
    public static List<ConfigPanel> Panels { get; } = new();

    /// <summary>The last manager created, while it is alive.</summary>
    public static ConfigManager? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public bool IsLoaded => _isLoaded;

    /// <summary>The cache path without its trailing "r" (every read and write adds it).</summary>
    public static string CacheFile => Path.Combine(DataFolder.Path, GameManagerBase.Instance?.ConfigCacheFile ?? GameManagerBase.DefaultConfigCacheFile);

    private static string CachePath => CacheFile + "r";

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        try
        {
            string? url = GameManagerBase.Instance?.ConfigUrl;
            if (IsHttpsAddress(url) && Application.InternetReachable)
                Log.Warning("CFG> Downloading the configuration is not available in this build; reading the cache");
            if (!TryLoadingFromCache()) Log.Info("CFG> No configuration loaded");
        }
        catch (Exception e)
        {
            Log.Error("CFG> The configuration could not be handled: " + e.Message);
        }
        finally
        {
            _isLoaded = true;
        }
    }

    public static bool IsHttpsAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Reads the cached configuration; false when there is none or it cannot be read.</summary>
    public bool TryLoadingFromCache()
    {
        if (!File.Exists(CachePath)) return false;
        Log.Info("CFG> Loading config from cyphered cache");
        Log.Warning("CFG> Reading the enciphered cache is not available in this build; " + CachePath + " is left as it is");
        return false;
    }

    /// <summary>The panel of that exact name, or null.</summary>
    public static ConfigPanel? GetPanel(string? id)
    {
        foreach (var panel in Panels)
            if (panel.Name == id) return panel;
        return null;
    }

    /// <summary>
    /// The panel the player shall have: the stored one while the configuration lists it (or lists no panels at all);
    /// the first panel when the stored one is gone; a draw by the panels' odds for a new player.
    /// </summary>
    public string DecidePanel(string previousPanel)
    {
        if (GetPanel(previousPanel) != null) return previousPanel;
        if (Panels.Count == 0) return previousPanel;
        if (previousPanel != GenericSaveBase.DEFAULT_PANEL) return Panels[0].Name;
        float total = 0f;
        foreach (var panel in Panels) total += panel.Odds;
        // Both ends included: a draw of exactly the total falls through to the last panel.
        float draw = Rand.Value * total;
        float running = 0f;
        foreach (var panel in Panels)
        {
            running += panel.Odds;
            if (running > draw) return panel.Name;
        }
        return Panels[^1].Name;
    }

    /// <summary>Applies the global set and then the named panel. Nothing to apply while no configuration is parsed.</summary>
    public void ApplyPanel(string panel)
    {
        GetPanel(panel);
    }

    /// <summary>Logs the configuration: the global set, then every panel or the save's current panel only.</summary>
    public void DumpConfig(bool allPanels)
    {
        var text = new StringBuilder("config global:\n");
        string? current = GameManagerBase.Instance?.GetSave()?.ABTestPanel;
        foreach (var panel in Panels)
            if (allPanels || panel.Name == current)
                text.Append("panel ").Append(panel.Name).Append(':').Append('\n');
        Log.Info(text.ToString());
    }
}
