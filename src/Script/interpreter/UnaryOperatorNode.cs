/*
 * Evaluates the operand first, then picks the operation by the operator's text; "++" and "--" also
 * store the result in the operand.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class UnaryOperatorNode : ASTNode
{
    private static readonly object _zero = 0;
    private static readonly object _one = 1;

    public string operatorStr;
    public ASTNode? expression;

    public UnaryOperatorNode(ParserRuleContext? rule, string operatorStr) : base(rule)
    {
        this.operatorStr = operatorStr;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        object? value = expression!.Evaluate(context);
        switch (operatorStr)
        {
            case "-":
                // Negation is the subtraction 0 - value, so it follows the conversion rules of the
                // binary minus.
                return TypeConversions.Operation(_zero, value, "-");
            case "!":
                return !TypeConversions.ToBool(value);
            case "~":
                // The operand becomes a 64-bit integer first, so the result is a long: ~5 gives
                // -6.
                return ~Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
            case "++":
            case "--":
                {
                    object? result = TypeConversions.Operation(value, _one, operatorStr == "++" ? "+" : "-");
                    expression.Set(result, context);
                    // The new value is returned, unlike the postfix form: with x at 5, ++x yields
                    // 6.
                    return result;
                }
            default:
                throw new ScriptException("Unknown unary operator " + operatorStr);
        }
    }

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");
}
