using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>A statement that does nothing (what a using directive leaves in the tree).</summary>
public class NoOpNode : ASTNode
{
    public NoOpNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context) => null;
}
