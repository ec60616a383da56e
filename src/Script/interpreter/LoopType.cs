/*
 * Selects which branch LoopNode._Evaluate runs, and so whether the condition comes before the
 * body.
 */
namespace Zorvex.Interpreter;

public enum LoopType
{
    WhileLoop = 0,
    ForLoop = 1,
    DoWhileLoop = 2,
}
