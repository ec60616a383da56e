using System.Text;

namespace SunnyParcels.Game;

/// <summary>
/// The parsed remote configuration, kept for the process and rebuilt by every parse: the panels in text order,
/// the named sets and the global set every player receives. Also the choice and application of a panel.
/// </summary>
public static class ConfigDocument
{
    public const string GlobalSetName = "global";

    private static readonly List<ConfigPanel> _panels = new();
    private static readonly Dictionary<string, ConfigSet> _configSets = new(StringComparer.Ordinal);
    private static ConfigSet _globalSet = new(GlobalSetName);

    public static List<ConfigPanel> Panels => _panels;
    public static Dictionary<string, ConfigSet> ConfigSets => _configSets;
    public static ConfigSet GlobalSet => _globalSet;

    /// <summary>Whether the last parse gave nothing at all: no panel, no registered set, an empty global set.</summary>
    public static bool IsEmpty => _panels.Count == 0 && _configSets.Count == 0 && _globalSet.Patches.Count == 0;

    /// <summary>Forgets everything parsed: no panels, no sets, no aliases and an empty global set.</summary>
    public static void Reset()
    {
        _panels.Clear();
        _configSets.Clear();
        ReflectionPatcher.ClearAliases();
        _globalSet = new ConfigSet(GlobalSetName);
    }

    /// <summary>The first panel of exactly that name, or null.</summary>
    public static ConfigPanel? GetPanel(string? id)
    {
        foreach (ConfigPanel panel in _panels)
            if (panel.Name == id) return panel;
        return null;
    }

    /// <summary>
    /// The panel the player shall have: the stored one while the configuration has it (whatever its odds) or has no
    /// panels at all; the first panel when the stored one is gone; for a new player a draw by odds, where
    /// <paramref name="unitDraw"/> gives a number in [0, 1], both ends included.
    /// </summary>
    public static string DecidePanel(string previousPanel, Func<float> unitDraw)
    {
        if (GetPanel(previousPanel) != null) return previousPanel;
        if (_panels.Count == 0) return previousPanel;
        if (previousPanel != GenericSaveBase.DEFAULT_PANEL) return _panels[0].Name;

        float total = 0f;
        foreach (ConfigPanel panel in _panels) total += panel.Odds;
        float draw = unitDraw() * total;
        float running = 0f;
        foreach (ConfigPanel panel in _panels)
        {
            running += panel.Odds;
            if (running > draw) return panel.Name;
        }
        // A draw of exactly the total, or every panel at odds 0.
        return _panels[^1].Name;
    }

    /// <summary>
    /// Applies the global set, then the named panel when there is one. Named scripts registered meanwhile are
    /// forgotten at the end, so the panel's "run" items may still run blocks of the global set.
    /// </summary>
    public static void ApplyPanel(string? panelName)
    {
        try
        {
            ConfigScripting.BeginApplication();
            _globalSet.Apply();
            GetPanel(panelName)?.Apply();
        }
        finally
        {
            ConfigScript.ClearNamedScripts();
        }
    }

    /// <summary>The global set's dump, then every panel's (<paramref name="allPanels"/>) or only that of <paramref name="currentPanel"/>.</summary>
    public static string Dump(bool allPanels, string? currentPanel)
    {
        var text = new StringBuilder(_globalSet.Dump(0));
        if (allPanels)
        {
            foreach (ConfigPanel panel in _panels) text.Append(panel.Dump(0));
        }
        else
        {
            ConfigPanel? current = GetPanel(currentPanel);
            if (current != null) text.Append(current.Dump(0));
        }
        return text.ToString();
    }
}
