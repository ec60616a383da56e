namespace Zorvex;

/// <summary>
/// One scope: its variables and the flow-control state that break, continue and return leave behind.
/// Scopes are chained to their parents; every scope of a chain has the same script context.
/// </summary>
public class ExecutionContext
{
    /// <summary>The instance on which the last member lookup in this scope found a method group (null for a static one).</summary>
    public object? callerInstance;

    private readonly ExecutionContext? _parentContext;
    private Dictionary<string, LocalVariable>? _localVariables;
    private readonly bool _loopContext;
    private readonly bool _callContext;
    private readonly ScriptContext _parentScriptContext;
    private bool _break;
    private bool _continue;
    private object? _returnValue;

    /// <summary>A root scope.</summary>
    public ExecutionContext(ScriptContext parentContext)
    {
        _parentScriptContext = parentContext;
    }

    private ExecutionContext(ExecutionContext parent, bool loop, bool call)
    {
        _parentContext = parent;
        _parentScriptContext = parent._parentScriptContext;
        _loopContext = loop;
        _callContext = call;
    }

    public ScriptContext ScriptContext => _parentScriptContext;
    public ExecutionContext? Parent => _parentContext;

    public ExecutionContext Top
    {
        get
        {
            ExecutionContext c = this;
            while (c._parentContext != null) c = c._parentContext;
            return c;
        }
    }

    /// <summary>
    /// Changes at every declaration anywhere. A name looked up from one scope finds the same variable as long as this
    /// has not changed (only declarations change what a scope chain holds), so lookups can be remembered.
    /// </summary>
    internal static int Declarations;

    public ExecutionContext CreateSubContext(bool loop, bool call) => new(this, loop, call);

    /// <summary>Declares in this scope, or in the root scope for a name that begins with "$"; replaces a variable of the same name there.</summary>
    public void DeclareVariable(LocalVariable variable)
    {
        ExecutionContext target = variable.identifier.StartsWith('$') ? Top : this;
        target._localVariables ??= new Dictionary<string, LocalVariable>();
        target._localVariables[variable.identifier] = variable;
        Declarations++;
    }

    public LocalVariable? GetVariable(string identifier)
    {
        for (ExecutionContext? c = this; c != null; c = c._parentContext)
        {
            if (c._localVariables != null && c._localVariables.TryGetValue(identifier, out LocalVariable? v)) return v;
        }
        return null;
    }

    /// <summary>The variable of this scope only.</summary>
    public LocalVariable? GetOwnVariable(string identifier) =>
        _localVariables != null && _localVariables.TryGetValue(identifier, out LocalVariable? v) ? v : null;

    public void Break()
    {
        for (ExecutionContext? c = this; c != null; c = c._parentContext)
        {
            c._break = true;
            if (c._loopContext) return;
        }
    }

    public void Continue()
    {
        for (ExecutionContext? c = this; c != null; c = c._parentContext)
        {
            c._continue = true;
            if (c._loopContext) return;
        }
    }

    public void ResumeLoop() => _continue = false;

    public void Return(object? val)
    {
        for (ExecutionContext? c = this; c != null; c = c._parentContext)
        {
            c._break = true;
            if (c._callContext)
            {
                c._returnValue = val;
                return;
            }
        }
    }

    public bool NeedBreak => _break || _continue;
    public bool IsBreak => _break;
    public object? ReturnValue => _returnValue;

    public void ResetFlowControl()
    {
        _returnValue = null;
        _break = false;
        _continue = false;
    }
}
