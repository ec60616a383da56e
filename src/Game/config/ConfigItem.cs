namespace SunnyParcels.Game;

/// <summary>
/// One item of the remote configuration: something applied to the live game, with a text form for the console. Kept
/// from scripts, as the whole parsed configuration is.
/// </summary>
[SunnyParcels.Engine.ScriptHidden]
public abstract class ConfigItem
{
    /// <summary>
    /// Applies the item. Failures are logged (and counted, <see cref="ConfigDocument.ItemFailed"/>) by the item and
    /// do not stop the items after it, until one application has had <see cref="ConfigDocument.MaxApplyFailures"/>.
    /// </summary>
    public abstract void Apply();

    /// <summary>The item's text form, indented by two spaces per level.</summary>
    public abstract string Dump(int tabs);

    protected static string Indent(int tabs) => new(' ', 2 * Math.Max(0, tabs));
}
