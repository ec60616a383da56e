namespace SunnyParcels.Game;

/// <summary>One A/B panel of the remote configuration: its name and its odds of being drawn for a new player.</summary>
public class ConfigPanel
{
    public ConfigPanel(string name, float odds = 100f)
    {
        Name = name;
        Odds = odds;
    }

    public string Name;
    public float Odds;
}
