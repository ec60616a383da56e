/*
 * Hands the continue request to the execution context and yields null as its value.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class ContinueNode : ASTNode
{
    public ContinueNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Continue();
        return null;
    }
}
