using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// A switch: sections are tried in the order written; once one is entered, the following ones run too
/// until a break (or continue, or return) ends the switch.
/// </summary>
public class SwitchBlockNode : ASTNode
{
    public ASTNode? conditionExpression;
    public List<SwitchSection> sections = new();

    public SwitchBlockNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        ExecutionContext block = context.CreateSubContext(true, false);
        object? value = conditionExpression!.Evaluate(block);
        bool fallingThrough = false;
        foreach (SwitchSection section in sections)
        {
            if (!fallingThrough && !section.CanEnter(value, block)) continue;
            section.statements?.Evaluate(block.CreateSubContext(false, false));
            if (block.NeedBreak) break;
            fallingThrough = true;
        }
        return null;
    }
}
