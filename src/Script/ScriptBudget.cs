namespace Zorvex;

/// <summary>
/// What one run of a script may spend: evaluation steps, wall-clock time, bytes allocated on its thread and bytes
/// written to the log through the script-visible logging. A field of 0 (or less) sets no limit of its own.
/// </summary>
public readonly record struct ScriptBudget(long Steps = 0, TimeSpan Time = default, long MemoryBytes = 0, long LogBytes = 0)
{
    /// <summary>Whether any limit is set.</summary>
    public bool IsLimited => Steps > 0 || Time > TimeSpan.Zero || MemoryBytes > 0 || LogBytes > 0;
}
