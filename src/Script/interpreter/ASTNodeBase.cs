namespace Zorvex.Interpreter;

/// <summary>The root of every syntax-tree node: evaluation and assignment in a scope.</summary>
public abstract class ASTNodeBase
{
    public abstract object? _Evaluate(ExecutionContext context);
    public abstract object? _Set(object? value, ExecutionContext context);
}
