/*
 * Runs the three loop forms in a single sub-context, so a variable declared in a for initializer
 * is seen by the condition, the body and the increment. Each turn is charged to the evaluation
 * guard before its body runs, and a break is looked for after the body.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>while, for and do loops; one loop scope serves the whole loop.</summary>
public class LoopNode : ASTNode
{
    public LoopType loopType;
    public ASTNode? initialization;
    public ASTNode? condition;
    public ASTNode? increment;
    public ASTNode? statements;

    public LoopNode(ParserRuleContext? rule, LoopType loopType) : base(rule)
    {
        this.loopType = loopType;
    }

    // The steps one turn takes (its part of the tree), charged to the evaluation guard per turn.
    private int _turnSteps;

    public override object? _Evaluate(ExecutionContext context)
    {
        ExecutionContext loop = context.CreateSubContext(true, false);
        EvaluationGuard.State guard = EvaluationGuard.Current;
        // Zero means not yet computed; the tree is measured on the first evaluation and the result
        // is kept for later runs of this loop.
        if (_turnSteps == 0) _turnSteps = TreeShape.TurnSteps(this);
        switch (loopType)
        {
            case LoopType.WhileLoop:
                while (TypeConversions.ToBool(condition!.Evaluate(loop)))
                {
                    // Charged ahead of the optional body, so a loop with no statements still pays
                    // for its turns. A condition that holds three times is evaluated four times
                    // but charged three.
                    EvaluationGuard.Charge(guard, _turnSteps);
                    statements?.Evaluate(loop);
                    loop.ResumeLoop();
                    if (loop.NeedBreak) break;
                }
                break;
            case LoopType.ForLoop:
                initialization?.Evaluate(loop);
                // A missing condition counts as true, so such a loop ends by a break or an
                // exception.
                while (condition == null || TypeConversions.ToBool(condition.Evaluate(loop)))
                {
                    EvaluationGuard.Charge(guard, _turnSteps);
                    statements?.Evaluate(loop);
                    loop.ResumeLoop();
                    // Leaving here skips the increment, so the loop variable keeps the value it
                    // had when the break ran.
                    if (loop.NeedBreak) break;
                    increment?.Evaluate(loop);
                }
                break;
            case LoopType.DoWhileLoop:
                do
                {
                    EvaluationGuard.Charge(guard, _turnSteps);
                    statements?.Evaluate(loop);
                    loop.ResumeLoop();
                    if (loop.NeedBreak) break;
                }
                while (TypeConversions.ToBool(condition!.Evaluate(loop)));
                break;
        }
        return null;
    }
}
