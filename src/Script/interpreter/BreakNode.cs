/*
 * Evaluating it calls Break on the execution context and yields null as its value.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class BreakNode : ASTNode
{
    public BreakNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Break();
        return null;
    }
}
