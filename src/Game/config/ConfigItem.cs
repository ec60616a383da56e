namespace SunnyParcels.Game;

/// <summary>One item of the remote configuration: something applied to the live game, with a text form for the console.</summary>
public abstract class ConfigItem
{
    /// <summary>Applies the item. Failures are logged by the item and never stop the items after it.</summary>
    public abstract void Apply();

    /// <summary>The item's text form, indented by two spaces per level.</summary>
    public abstract string Dump(int tabs);

    protected static string Indent(int tabs) => new(' ', 2 * Math.Max(0, tabs));
}
