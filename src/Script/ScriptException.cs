namespace Zorvex;

/// <summary>
/// The error the script library raises for its own failures (resolution, operators, conversions, calls).
/// Failures of the called code travel as the inner exception.
/// </summary>
public class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
    public ScriptException(string message, Exception? inner) : base(message, inner) { }
}
