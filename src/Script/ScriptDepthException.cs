namespace Zorvex;

/// <summary>
/// Raised when a script nests evaluation (deep expressions, recursive functions) beyond what the stack can take.
/// Logged once where it starts instead of once per enclosing node.
/// </summary>
public sealed class ScriptDepthException : ScriptException
{
    public ScriptDepthException(string message) : base(message) { }
}
