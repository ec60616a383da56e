using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Bounds how deep evaluation may nest, so that a deep or recursive script fails with the library's error
/// instead of overflowing the stack (which would end the process), and how many steps a run may take, so that an
/// endless script fails instead of freezing the game. A step is one node evaluated or assigned, one loop turn or
/// one function call.
/// </summary>
internal static class EvaluationGuard
{
    public const int MaxDepth = 2000;

    [ThreadStatic] private static int _depth;

    // The budget in force (0: none) and the steps it still allows; below zero once it is spent, so that every
    // later step of the same run fails too, even after a callback swallowed the first failure.
    [ThreadStatic] private static long _budget;
    [ThreadStatic] private static long _stepsLeft;

    public static void Enter()
    {
        if (++_depth > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            _depth--;
            throw new ScriptDepthException("Script nests too deep: more than " + MaxDepth + " levels of evaluation");
        }
        if (_budget > 0 && --_stepsLeft < 0)
        {
            _depth--;
            throw new ScriptBudgetException(_budget);
        }
    }

    public static void Exit() => _depth--;

    /// <summary>One step that enters no node (a loop turn).</summary>
    public static void Step()
    {
        if (_budget > 0 && --_stepsLeft < 0) throw new ScriptBudgetException(_budget);
    }

    /// <summary>
    /// Limits what runs until the scope is disposed to <paramref name="steps"/> more steps (none when 0 or less).
    /// Inside a run that already has a budget the smaller allowance wins, and the steps taken count for both.
    /// </summary>
    public static BudgetScope Limit(long steps)
    {
        if (steps <= 0 || (_budget > 0 && _stepsLeft <= steps)) return default;
        var scope = new BudgetScope(_budget, _stepsLeft, steps);
        _budget = steps;
        _stepsLeft = steps;
        return scope;
    }

    internal readonly struct BudgetScope : IDisposable
    {
        private readonly long _outerBudget;
        private readonly long _outerLeft;
        private readonly long _allowed;

        public BudgetScope(long outerBudget, long outerLeft, long allowed)
        {
            _outerBudget = outerBudget;
            _outerLeft = outerLeft;
            _allowed = allowed;
        }

        public void Dispose()
        {
            if (_allowed == 0) return;
            long taken = _allowed - Math.Max(_stepsLeft, -1);
            _budget = _outerBudget;
            _stepsLeft = _outerBudget > 0 ? _outerLeft - taken : 0;
        }
    }
}
