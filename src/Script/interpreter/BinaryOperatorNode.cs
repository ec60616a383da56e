/*
 * Evaluates a two-operand expression: the logical operators and "??" skip the right operand when
 * the left one decides, "is" and "as" read a type from it, and the rest evaluate both sides and go
 * to TypeConversions.Operation.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class BinaryOperatorNode : ASTNode
{
    public string operatorStr;
    public ASTNode? expressionA;
    public ASTNode? expressionB;

    public BinaryOperatorNode(ParserRuleContext? rule, string operatorStr) : base(rule)
    {
        this.operatorStr = operatorStr;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        switch (operatorStr)
        {
            case "&&":
                // A false left side settles the result, so expressionB is not evaluated and its
                // side effects do not happen.
                return TypeConversions.ToBool(expressionA!.Evaluate(context)) && TypeConversions.ToBool(expressionB!.Evaluate(context));
            case "||":
                return TypeConversions.ToBool(expressionA!.Evaluate(context)) || TypeConversions.ToBool(expressionB!.Evaluate(context));
            case "??":
                return expressionA!.Evaluate(context) ?? expressionB!.Evaluate(context);
            case "is":
                {
                    object? a = expressionA!.Evaluate(context);
                    // The right operand must be a TypeNode: its baseType is read without
                    // evaluating it, and another kind of node fails the cast.
                    Type? wanted = ((TypeNode)expressionB!).baseType;
                    // A null value is no instance of anything.
                    return a != null && wanted != null && TypeConversions.ConversionScore(a.GetType(), wanted) <= 5;
                }
            case "as":
                {
                    object? a = expressionA!.Evaluate(context);
                    Type? wanted = ((TypeNode)expressionB!).baseType;
                    // A score above 5 yields null instead of an error; a null operand passes a
                    // null source type to the same test.
                    if (wanted == null || TypeConversions.ConversionScore(a?.GetType(), wanted) > 5) return null;
                    return TypeConversions.ConvertType(a, wanted);
                }
            default:
                {
                    object? a = expressionA!.Evaluate(context);
                    object? b = expressionB!.Evaluate(context);
                    return TypeConversions.Operation(a, b, operatorStr);
                }
        }
    }

    public override string? ErrorContext => "Operator: " + (operatorStr ?? "null");
}
