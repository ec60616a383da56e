using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Bounds how deep evaluation may nest, so that a deep or recursive script fails with the library's error
/// instead of overflowing the stack (which would end the process).
/// </summary>
internal static class EvaluationGuard
{
    public const int MaxDepth = 2000;

    [ThreadStatic] private static int _depth;

    public static void Enter()
    {
        if (++_depth > MaxDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            _depth--;
            throw new ScriptDepthException("Script nests too deep: more than " + MaxDepth + " levels of evaluation");
        }
    }

    public static void Exit() => _depth--;
}
