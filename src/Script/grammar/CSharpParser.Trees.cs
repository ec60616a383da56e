using Antlr4.Runtime;

namespace Zorvex.Grammar;

/// <summary>
/// Parse-tree nodes get the compact child collection (<see cref="ParseTreeChildren"/>) before the
/// runtime would give them a list of its own.
/// </summary>
public partial class CSharpParser
{
    protected override void AddContextToParseTree()
    {
        // What the runtime does (the new node becomes its parent's last child), minus its list.
        var context = Context;
        if (context.Parent is ParserRuleContext parent)
        {
            (parent.children ??= new ParseTreeChildren()).Add(context);
        }
    }

    public override IToken Consume()
    {
        if (BuildParseTree)
        {
            Context.children ??= new ParseTreeChildren();
        }

        return base.Consume();
    }
}
