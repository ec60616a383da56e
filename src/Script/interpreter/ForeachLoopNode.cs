/*
 * Runs a script foreach loop: one sub-scope holds the loop variable for the whole run, and each
 * item is written into that same variable before the body runs.
 */
using System.Collections;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class ForeachLoopNode : ASTNode
{
    public LocalVariableDefinition? localVariable;
    public ASTNode? collection;
    public ASTNode? statements;

    public ForeachLoopNode(ParserRuleContext? rule) : base(rule) { }

    // The steps one turn takes (its part of the tree), charged to the evaluation guard per turn.
    private int _turnSteps;

    public override object? _Evaluate(ExecutionContext context)
    {
        ExecutionContext loop = context.CreateSubContext(true, false);
        EvaluationGuard.State guard = EvaluationGuard.Current;
        if (_turnSteps == 0) _turnSteps = TreeShape.TurnSteps(this);
        // Evaluated before the lookup below, which needs the variable to exist in the loop scope.
        localVariable!.Evaluate(loop);
        // A null or non-enumerable value throws here, before any turn is charged.
        var items = collection!.Evaluate(loop) as IEnumerable ?? throw new NullReferenceException("foreach over a value that is not a collection");
        LocalVariable variable = loop.GetVariable(localVariable.identifier)!;
        foreach (object? item in items)
        {
            // Charged ahead of the body, so turns without statements still count.
            EvaluationGuard.Charge(guard, _turnSteps);
            variable.SetValue(item);
            statements?.Evaluate(loop);
            loop.ResumeLoop();
            if (loop.IsBreak) break;
        }
        return null;
    }
}
