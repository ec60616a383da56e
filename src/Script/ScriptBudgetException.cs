namespace Zorvex;

/// <summary>
/// Raised when a script spends more than its budget allows: evaluation steps (an endless loop, or a tree that error
/// recovery left without a loop condition), or one of the other limits, which have their own subclasses. Logged once
/// where it starts instead of once per enclosing node.
/// </summary>
public class ScriptBudgetException : ScriptException
{
    public ScriptBudgetException(long budget) : base("Script stopped: it ran more than " + budget + " evaluation steps")
    {
        Budget = budget;
    }

    protected ScriptBudgetException(string message, long budget) : base(message)
    {
        Budget = budget;
    }

    /// <summary>The limit the run passed, in the exception's own unit (steps, milliseconds, bytes, characters).</summary>
    public long Budget { get; }
}

/// <summary>Raised when a script runs longer in wall-clock time than its budget allows.</summary>
public sealed class ScriptTimeBudgetException : ScriptBudgetException
{
    public ScriptTimeBudgetException(TimeSpan budget)
        : base("Script stopped: it ran longer than " + (long)budget.TotalMilliseconds + " ms", (long)budget.TotalMilliseconds) { }
}

/// <summary>
/// Raised when a script allocates more memory than its budget allows, or makes a single value (a string, an array,
/// a large integer) larger than a script may make.
/// </summary>
public sealed class ScriptMemoryBudgetException : ScriptBudgetException
{
    public ScriptMemoryBudgetException(string message, long budget) : base(message, budget) { }
}

/// <summary>Raised when a script writes more to the log than its budget allows.</summary>
public sealed class ScriptLogBudgetException : ScriptBudgetException
{
    public ScriptLogBudgetException(long budget) : base("Script stopped: it logged more than " + budget + " bytes", budget) { }
}
