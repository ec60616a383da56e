using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Game;

/// <summary>One assignment to the game's objects, compiled each time it is applied so it always sees every alias.</summary>
public class ConfigPatch : ConfigItem
{
    public ConfigPatch(string patchCode)
    {
        PatchCode = patchCode;
    }

    public string PatchCode { get; }

    public override void Apply()
    {
        try
        {
            string code = ReflectionPatcher.SubstitutesAliases(PatchCode, hugeNumbersToCode: true);
            ConfigScripting.Run(new Script(code, Script.CompileOptions.Assignment));
        }
        catch (Exception e)
        {
            ConfigDocument.ItemFailed();
            Log.Error("CFG> Failed patching " + ConfigLogText.Cut(PatchCode) + "\n" + ConfigLogText.Cut(e.Message));
        }
    }

    public override string Dump(int tabs) => Indent(tabs) + PatchCode + "\n";
}
