/*
 * Holds the items the parser collects under a "panel" line and applies or dumps them in list
 * order.
 */
using System.Text;

namespace SunnyParcels.Game;

/// <summary>One A/B panel: its items, and its odds of being drawn for a new player.</summary>
[SunnyParcels.Engine.ScriptHidden]
public class ConfigPanel
{
    public const float DefaultOdds = 100f;

    public ConfigPanel(string name, float odds = DefaultOdds)
    {
        Name = name;
        Odds = odds;
    }

    public string Name;
    /// <summary>
    /// A relative weight, not a percentage; the parser sets 0 when a version or platform tag fails.
    /// </summary>
    public float Odds;

    public List<ConfigItem> Patches { get; } = new();

    public void Apply()
    {
        foreach (ConfigItem item in Patches)
        {
            // Checked before each item, so a stop during one skips the rest.
            if (ConfigDocument.ApplyStopped) return;
            item.Apply();
        }
    }

    public string Dump(int tabs)
    {
        // Negative tabs count as 0, because a negative string length throws.
        var text = new StringBuilder(new string(' ', 2 * Math.Max(0, tabs))).Append("panel ").Append(Name).Append(":\n");
        foreach (ConfigItem item in Patches) text.Append(item.Dump(tabs + 1));
        return text.ToString();
    }
}
