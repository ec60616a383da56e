using System.Collections;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

public class ForeachLoopNode : ASTNode
{
    public LocalVariableDefinition? localVariable;
    public ASTNode? collection;
    public ASTNode? statements;

    public ForeachLoopNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        ExecutionContext loop = context.CreateSubContext(true, false);
        localVariable!.Evaluate(loop);
        var items = collection!.Evaluate(loop) as IEnumerable ?? throw new NullReferenceException("foreach over a value that is not a collection");
        LocalVariable variable = loop.GetVariable(localVariable.identifier)!;
        foreach (object? item in items)
        {
            EvaluationGuard.Step();
            variable.SetValue(item);
            statements?.Evaluate(loop);
            loop.ResumeLoop();
            if (loop.IsBreak) break;
        }
        return null;
    }
}
