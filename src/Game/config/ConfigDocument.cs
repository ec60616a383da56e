using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The parsed remote configuration, kept for the process and rebuilt by every parse: the panels in text order,
/// the named sets and the global set every player receives. Also the choice and application of a panel. Kept from
/// scripts: a configuration's script does not parse or apply configurations.
/// </summary>
[ScriptHidden]
public static class ConfigDocument
{
    /// <summary>
    /// Failing items after which one application stops: each failure costs a compile and a thrown error, and a text
    /// of a hundred thousand failing patches would hold every start for seconds.
    /// </summary>
    public const int MaxApplyFailures = 100;

    // Failed items of the application running; -1 outside one.
    private static int _applyFailures = -1;

    public const string GlobalSetName = "global";

    private static readonly List<ConfigPanel> _panels = new();
    private static readonly Dictionary<string, ConfigSet> _configSets = new(StringComparer.Ordinal);
    private static ConfigSet _globalSet = new(GlobalSetName);

    public static List<ConfigPanel> Panels => _panels;
    public static Dictionary<string, ConfigSet> ConfigSets => _configSets;
    public static ConfigSet GlobalSet => _globalSet;

    /// <summary>The failures of one application (patches, scripts, sets), capped as the parse's messages are.</summary>
    public static ConfigMessageCap ApplyFailures { get; } = new("failures applying this configuration");

    /// <summary>Whether the last parse gave nothing at all: no panel, no registered set, an empty global set.</summary>
    public static bool IsEmpty => _panels.Count == 0 && _configSets.Count == 0 && _globalSet.Patches.Count == 0;

    /// <summary>Forgets everything parsed: no panels, no sets, no aliases and an empty global set.</summary>
    public static void Reset()
    {
        _panels.Clear();
        _configSets.Clear();
        _applyFailures = -1;
        ReflectionPatcher.ClearAliases();
        _globalSet = new ConfigSet(GlobalSetName);
    }

    /// <summary>Counts a failed item of the application running.</summary>
    public static void ItemFailed()
    {
        if (_applyFailures >= 0) _applyFailures++;
    }

    /// <summary>Whether the application running has had too many failing items to go on.</summary>
    public static bool ApplyStopped => _applyFailures >= MaxApplyFailures;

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
        bool capped = ApplyFailures.Begin();
        _applyFailures = 0;
        try
        {
            ConfigScripting.BeginApplication();
            _globalSet.Apply();
            if (!ApplyStopped) GetPanel(panelName)?.Apply();
        }
        finally
        {
            if (capped) ApplyFailures.End();
            if (ApplyStopped) Log.Warning("CFG> " + MaxApplyFailures + " items of this configuration failed; the rest of it was not applied");
            _applyFailures = -1;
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
