namespace Zorvex.Interpreter;

/// <summary>One label of a switch with the statements that follow it.</summary>
public class SwitchSection
{
    public ASTNode? label;
    public bool isDefault;
    public ASTNode? statements;

    public bool CanEnter(object? value, ExecutionContext context)
    {
        if (isDefault) return true;
        return (bool)TypeConversions.Operation(value, label!.Evaluate(context), "==")!;
    }
}
