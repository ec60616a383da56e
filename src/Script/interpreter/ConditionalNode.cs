using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>An if statement; the chosen branch runs in a scope of its own.</summary>
public class ConditionalNode : ASTNode
{
    public ASTNode? conditionExpression;
    public ASTNode? thenStatement;
    public ASTNode? elseStatement;

    public ConditionalNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        ASTNode? branch = TypeConversions.ToBool(conditionExpression!.Evaluate(context)) ? thenStatement : elseStatement;
        branch?.Evaluate(context.CreateSubContext(false, false));
        return null;
    }
}
