using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Game;

/// <summary>
/// A script block. Without a name it runs when applied; with a name, applying only registers it so that a later
/// "run" item of the same application can run it. The block compiles at its first run, so its syntax errors
/// show then, not while the configuration is parsed.
/// </summary>
public class ConfigScript : ConfigItem
{
    private static readonly Dictionary<string, ConfigScript> _namedScripts = new(StringComparer.Ordinal);

    private readonly Script _script;
    private readonly string? _scriptName;

    public ConfigScript(string code, string? scriptName)
    {
        _script = new Script(code, Script.CompileOptions.LastMinute);
        _scriptName = scriptName;
    }

    public string? ScriptName => _scriptName;

    public override void Apply()
    {
        if (string.IsNullOrEmpty(_scriptName)) Run();
        else _namedScripts[_scriptName] = this;
    }

    public void Run()
    {
        try
        {
            ConfigScripting.Run(_script);
        }
        catch (Exception e)
        {
            ConfigDocument.ItemFailed();
            Log.Exception(e);
        }
    }

    public static void RunNamedScript(string name)
    {
        if (_namedScripts.TryGetValue(name, out ConfigScript? script)) script.Run();
        else
        {
            ConfigDocument.ItemFailed();
            Log.Error("CFG> Missing script " + ConfigLogText.Cut(name));
        }
    }

    public static void ClearNamedScripts() => _namedScripts.Clear();

    public override string Dump(int tabs) =>
        Indent(tabs) + (string.IsNullOrWhiteSpace(_scriptName) ? "<Script>" : "<Script " + _scriptName + ">") + "\n";
}
