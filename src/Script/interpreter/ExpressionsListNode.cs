using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>A container of expressions read by its owner (arguments, initialiser rows); it does not evaluate by itself.</summary>
public class ExpressionsListNode : ASTNode
{
    public List<ASTNode?> expressions = new();

    public ExpressionsListNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context) => throw new NotImplementedException();

    public override bool MuteErrors => true;
}
