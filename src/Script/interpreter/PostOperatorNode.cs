/*
 * Evaluates the operand, writes the value one higher or lower back through Set for "++" and "--",
 * and returns the value read before the write.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class PostOperatorNode : ASTNode
{
    private static readonly object _one = 1;

    public string operatorStr;
    public ASTNode? expression;

    public PostOperatorNode(ParserRuleContext? rule, string operatorStr) : base(rule)
    {
        this.operatorStr = operatorStr;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        // With x at 5, x++ stores 6 and yields 5.
        object? value = expression!.Evaluate(context);
        if (operatorStr == "++" || operatorStr == "--")
            expression.Set(TypeConversions.Operation(value, _one, operatorStr == "++" ? "+" : "-"), context);
        return value;
    }

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");
}
