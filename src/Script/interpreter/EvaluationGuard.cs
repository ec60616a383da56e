using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Bounds how deep evaluation may nest, so that a deep or recursive script fails with the library's error
/// instead of overflowing the stack (which would end the process), and how many steps a run may take, so that an
/// endless script fails instead of freezing the game.
/// <para>
/// Both are paid where evaluation can repeat or nest without end, not at every node: a tree's height and size are
/// fixed when it is built, so a run or a function call adds the height of its tree to the depth (and probes the
/// stack once), and a run, a call or a loop turn takes as many steps as its part of the tree has nodes. A step is
/// therefore still about one node evaluated; a branch not taken is counted as if it had run.
/// </para>
/// </summary>
internal static class EvaluationGuard
{
    public const int MaxDepth = 2000;

    /// <summary>The guard's counters of one thread; loops read it once and charge their turns on it.</summary>
    internal sealed class State
    {
        public int Depth;
        // The budget in force (0: none) and the steps it still allows; below zero once it is spent, so that every
        // later step of the same run fails too, even after a callback swallowed the first failure.
        public long Budget;
        public long StepsLeft;
    }

    [ThreadStatic] private static State? _state;

    public static State Current => _state ??= new State();

    /// <summary>Takes <paramref name="steps"/> steps from the budget in force.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Charge(State s, int steps)
    {
        if (s.Budget > 0 && (s.StepsLeft -= steps) < 0) Spent(s);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Spent(State s)
    {
        s.StepsLeft = -1;
        throw new ScriptBudgetException(s.Budget);
    }

    /// <summary>
    /// Enters a tree (a run's root or a function's body) of the given height, taking its straight-line steps.
    /// Fails when the nesting would pass <see cref="MaxDepth"/> or the stack is running out.
    /// </summary>
    public static State Enter(int height, int steps)
    {
        State s = Current;
        if (s.Depth + height > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptDepthException("Script nests too deep: more than " + MaxDepth + " levels of evaluation");
        Charge(s, steps);
        s.Depth += height;
        return s;
    }

    public static void Exit(State s, int height) => s.Depth -= height;

    /// <summary>
    /// Limits what runs until the scope is disposed to <paramref name="steps"/> more steps (none when 0 or less).
    /// Inside a run that already has a budget the smaller allowance wins, and the steps taken count for both.
    /// </summary>
    public static BudgetScope Limit(long steps)
    {
        State s = Current;
        if (steps <= 0 || (s.Budget > 0 && s.StepsLeft <= steps)) return default;
        var scope = new BudgetScope(s, s.Budget, s.StepsLeft, steps);
        s.Budget = steps;
        s.StepsLeft = steps;
        return scope;
    }

    internal readonly struct BudgetScope : IDisposable
    {
        private readonly State? _state;
        private readonly long _outerBudget;
        private readonly long _outerLeft;
        private readonly long _allowed;

        public BudgetScope(State state, long outerBudget, long outerLeft, long allowed)
        {
            _state = state;
            _outerBudget = outerBudget;
            _outerLeft = outerLeft;
            _allowed = allowed;
        }

        public void Dispose()
        {
            if (_state == null) return;
            long taken = _allowed - Math.Max(_state.StepsLeft, -1);
            _state.Budget = _outerBudget;
            _state.StepsLeft = _outerBudget > 0 ? _outerLeft - taken : 0;
        }
    }
}
