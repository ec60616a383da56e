/*
 * Returns the value it was built with on evaluation, without consulting the context.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class LitteralNode : ASTNode
{
    public object? value;

    public LitteralNode(ParserRuleContext? rule, object? value) : base(rule)
    {
        this.value = value;
    }

    public override object? _Evaluate(ExecutionContext context) => value;
}
