using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>A block or statement list; opens no scope and stops at break, continue or return.</summary>
public class StatementsListNode : ASTNode
{
    public List<ASTNode?> statements = new();

    public StatementsListNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        foreach (ASTNode? statement in statements)
        {
            statement?.Evaluate(context);
            if (context.NeedBreak) break;
        }
        return null;
    }

    public override bool MuteErrors => true;
}
