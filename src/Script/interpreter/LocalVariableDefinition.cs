/*
 * Computes a variable's starting value and then declares it in the context. The initializer runs
 * before the declaration, so a name used inside it is looked up while the new variable does not
 * yet exist.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>Declares one variable (or a declared function) in the current scope, or in the root scope for a "$" name.</summary>
public class LocalVariableDefinition : ASTNode
{
    public Type variableType;
    public string identifier;
    public ASTNode? initializer;

    public LocalVariableDefinition(ParserRuleContext? rule, Type variableType, string identifier) : base(rule)
    {
        this.variableType = variableType;
        this.identifier = identifier;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        object? value;
        // A brace list needs the declared array type to build its elements. Without an
        // initializer, an int starts at 0 and a string at null.
        if (initializer is ExpressionsListNode rows && variableType.IsArray)
            value = ObjectCreationNode.CreateArray(variableType, rows.expressions, null, context); // int[] a = { 1, 2 };
        else if (initializer != null)
            value = TypeConversions.ConvertType(initializer.Evaluate(context), variableType);
        else
            value = variableType.IsValueType ? Activator.CreateInstance(variableType) : null;
        context.DeclareVariable(new LocalVariable(identifier, variableType, value));
        return null;
    }
}
