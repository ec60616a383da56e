/*
 * Evaluates the operand, then has TypeConversions turn the result into the target type.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class CastOperatorNode : ASTNode
{
    public Type castType;
    /// <summary>
    /// Must be set before evaluation, since the constructor leaves it null.
    /// </summary>
    public ASTNode? expression;

    public CastOperatorNode(ParserRuleContext? rule, Type castType) : base(rule)
    {
        this.castType = castType;
    }

    public override object? _Evaluate(ExecutionContext context) =>
        TypeConversions.ConvertType(expression!.Evaluate(context), castType);

    public override string? ErrorContext => "CastType: " + (castType?.FullName ?? "null");
}
