using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>A type name; evaluates to the run-time type (null when the name resolved to nothing).</summary>
public class TypeNode : ASTNode
{
    public Type? baseType;

    public TypeNode(Type? type, ParserRuleContext? rule) : base(rule)
    {
        baseType = type;
    }

    public TypeNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context) => baseType;
}
