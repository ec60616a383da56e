/*
 * Evaluates an assignment: the right side first, then, for a compound operator, the target's
 * present value, and last the store through the target's Set.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class AssignmentNode : ASTNode
{
    public string operatorStr;
    public ASTNode? variable;
    public ASTNode? expression;

    public AssignmentNode(ParserRuleContext? rule, string operatorStr) : base(rule)
    {
        this.operatorStr = operatorStr;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        object? value = expression!.Evaluate(context);
        switch (operatorStr)
        {
            case "=":
                return variable!.Set(value, context);
            case "+=":
            case "-=":
            case "*=":
            case "/=":
            case "&=":
            case "|=":
                object? current = variable!.Evaluate(context);
                // Dropping the trailing "=" leaves the binary operator, so "+=" calls Operation
                // with "+" and the combined value is stored.
                return variable.Set(TypeConversions.Operation(current, value, operatorStr.Substring(0, operatorStr.Length - 1)), context);
            default:
                // Any other operator text, "%=" for one, fails here, after the right side has run.
                throw new ScriptException("Unhandled operator " + operatorStr);
        }
    }

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");
}
