/*
 * Resolves a script name to a value and assigns to variables by name. _Evaluate picks the lookup
 * from the spelling first and then falls back through scopes, types and the scene, while _Set
 * looks in variables alone. Both go to the root scope for "$" names.
 */
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// A name: a scene path ("@..." or with "/"), a root variable ("$..."), a variable of the scope chain,
/// a type (static access), or a scene object, in that order.
/// </summary>
public class IdentifierNode : ASTNode
{
    public string name;

    public IdentifierNode(ParserRuleContext? rule, string name) : base(rule)
    {
        this.name = name;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (name.StartsWith('@')) return FindInScene(name.Substring(1), true);
        if (name.Contains('/')) return FindInScene(name, true);
        if (name.StartsWith('$')) return context.Top.GetOwnVariable(name)?.currentValue;
        LocalVariable? variable = context.GetVariable(name);
        // Tests the variable and not its value, so a variable holding null still hides a type or
        // scene object of the same name.
        if (variable != null) return variable.currentValue;
        Type? type = TypeConversions.ResolveType(name);
        if (type != null) return type;
        return FindInScene(name, false);
    }

    private object FindInScene(string path, bool isPath)
    {
        object? found = ScriptScene.Find(path);
        if (found != null) return found;
        throw new ScriptException(isPath ? "Invalid " + ScriptScene.EngineName + " path " + name : "Invalid identifier " + name);
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        LocalVariable? variable;
        if (name.StartsWith('$'))
        {
            ExecutionContext top = context.Top;
            variable = top.GetOwnVariable(name);
            // Assigning to an unknown "$" name creates it with type object and the value
            // unconverted; a name without "$" must already be declared.
            if (variable == null)
            {
                top.DeclareVariable(new LocalVariable(name, typeof(object), value));
                return value;
            }
        }
        else
        {
            variable = context.GetVariable(name) ?? throw new ScriptException("Cannot set " + name);
        }
        object? converted = TypeConversions.ConvertType(value, variable.variableType);
        variable.SetValue(converted);
        return converted;
    }

    public override string? ErrorContext => "Identifier: " + (name ?? "null");
}
