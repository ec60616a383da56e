/*
 * Evaluates the return expression, if there is one, and hands the result to the context; a bare
 * return hands over null.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class ReturnNode : ASTNode
{
    public ASTNode? returnValue;

    public ReturnNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        context.Return(returnValue?.Evaluate(context));
        return null;
    }
}
