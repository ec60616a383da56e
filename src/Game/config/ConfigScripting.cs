using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Game;

/// <summary>
/// Runs the scripts of the remote configuration (patches, script blocks, remote-variable bindings) within the step
/// budget of the configuration settings, so that no downloaded script, broken or endless, can freeze the game. The
/// same budget becomes the default of the script library, for the callbacks and hooks those scripts leave behind.
/// </summary>
[ScriptHidden]
public static class ConfigScripting
{
    public const long DefaultStepBudget = 3_000_000;

    /// <summary>The budget in force: the setting, or the default when the setting is below 1.</summary>
    public static long StepBudget
    {
        get
        {
            long setting = ConfigSettings.Current.ScriptStepBudget;
            return setting > 0 ? setting : DefaultStepBudget;
        }
    }

    /// <summary>Runs the script in the global context; its failures reach the caller as <see cref="ScriptException"/>s.</summary>
    public static object? Run(Script script)
    {
        long budget = StepBudget;
        Script.DefaultStepBudget = budget;
        return script.Run(null, budget);
    }
}
