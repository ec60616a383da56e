using System.Diagnostics;
using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Game;

/// <summary>
/// Runs the scripts of the remote configuration (patches, script blocks, remote-variable bindings) within the
/// budgets of the configuration settings, so that no downloaded script, broken, endless or greedy, can freeze the
/// game, fill its memory or its log: evaluation steps, allocated and logged bytes per script, and wall-clock time
/// for all the scripts of one application together. The same budgets (the time per call) become the default of
/// the script library, for the callbacks and hooks those scripts leave behind.
/// </summary>
[ScriptHidden]
public static class ConfigScripting
{
    public const long DefaultStepBudget = 3_000_000;
    public const long DefaultTimeBudgetMilliseconds = 500;
    public const long DefaultMemoryBudgetBytes = 64L * 1024 * 1024;
    public const long DefaultLogBudgetBytes = 16 * 1024;

    // The wall-clock time the scripts of the application under way have taken.
    private static long _spentTicks;

    /// <summary>The budget in force: the setting, or the default when the setting is below 1.</summary>
    public static long StepBudget => OrDefault(ConfigSettings.Current.ScriptStepBudget, DefaultStepBudget);

    /// <summary>The wall-clock time the scripts of one application get together.</summary>
    public static TimeSpan TimeBudget =>
        TimeSpan.FromMilliseconds(OrDefault(ConfigSettings.Current.ScriptTimeBudgetMilliseconds, DefaultTimeBudgetMilliseconds));

    /// <summary>The budget of one script run (its time: what the application has left, at least a millisecond's worth).</summary>
    public static ScriptBudget RunBudget
    {
        get
        {
            ConfigSettings settings = ConfigSettings.Current;
            TimeSpan left = TimeBudget - Stopwatch.GetElapsedTime(0, _spentTicks);
            return new ScriptBudget(
                StepBudget,
                left > TimeSpan.FromMilliseconds(1) ? left : TimeSpan.FromMilliseconds(1),
                OrDefault(settings.ScriptMemoryBudgetBytes, DefaultMemoryBudgetBytes),
                OrDefault(settings.ScriptLogBudgetBytes, DefaultLogBudgetBytes));
        }
    }

    private static long OrDefault(long setting, long fallback) => setting > 0 ? setting : fallback;

    /// <summary>Starts an application of the configuration: its scripts share a fresh time budget.</summary>
    public static void BeginApplication() => _spentTicks = 0;

    /// <summary>Runs the script in the global context; its failures reach the caller as <see cref="ScriptException"/>s.</summary>
    public static object? Run(Script script)
    {
        ScriptBudget budget = RunBudget;
        Script.DefaultBudget = budget with { Time = TimeBudget };
        long start = Stopwatch.GetTimestamp();
        try
        {
            return script.Run(null, budget);
        }
        finally
        {
            _spentTicks += Stopwatch.GetTimestamp() - start;
        }
    }
}
