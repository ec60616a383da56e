/*
 * Evaluates the condition as a bool, then only the chosen operand, so the other one's side effects
 * never happen.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class ConditionalExpression : ASTNode
{
    public ASTNode? condition;
    public ASTNode? trueExpression;
    public ASTNode? falseExpression;

    public ConditionalExpression(ParserRuleContext? rule) : base(rule) { }

    /// <summary>
    /// The chosen operand shares the caller's context; ConditionalNode makes a sub-context instead.
    /// </summary>
    public override object? _Evaluate(ExecutionContext context) =>
        TypeConversions.ToBool(condition!.Evaluate(context))
            ? trueExpression!.Evaluate(context)
            : falseExpression!.Evaluate(context);
}
