/*
 * Describes one FunctionNode parameter, whose default is evaluated during a call that lacks its
 * argument.
 */
namespace Zorvex.Interpreter;

public class FunctionParam
{
    public Type? paramType;
    public string? identifier;
    public ASTNode? defaultValue;
}
