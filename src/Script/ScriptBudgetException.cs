namespace Zorvex;

/// <summary>
/// Raised when a script runs more evaluation steps than its budget allows (an endless loop, or a tree that error
/// recovery left without a loop condition). Logged once where it starts instead of once per enclosing node.
/// </summary>
public sealed class ScriptBudgetException : ScriptException
{
    public ScriptBudgetException(long budget) : base("Script stopped: it ran more than " + budget + " evaluation steps")
    {
        Budget = budget;
    }

    /// <summary>The number of steps the run was allowed.</summary>
    public long Budget { get; }
}
