namespace SunnyParcels.Game;

/// <summary>Runs the named script block registered earlier in the same application.</summary>
public class ConfigScriptRun : ConfigItem
{
    private readonly string _scriptName;

    public ConfigScriptRun(string scriptName)
    {
        _scriptName = scriptName;
    }

    public string ScriptName => _scriptName;

    public override void Apply() => ConfigScript.RunNamedScript(_scriptName);

    public override string Dump(int tabs) => Indent(tabs) + "run " + _scriptName + "\n";
}
