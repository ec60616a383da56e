namespace Zorvex;

/// <summary>
/// A failure of the run time or of called code while a script ran (a null reference, a division by zero, an
/// overflow, a bad cast, an index out of range...), carried as the inner exception under the same message, so that
/// every failure of a script reaches its caller as a <see cref="ScriptException"/>.
/// </summary>
public sealed class ScriptRuntimeException : ScriptException
{
    public ScriptRuntimeException(Exception cause) : base(cause.Message, cause) { }
}
