using Antlr4.Runtime;
using SunnyParcels.Engine;

namespace Zorvex.Interpreter;

/// <summary>
/// Base of every node: evaluation and assignment with error logging. A failure logs one line per node it passes
/// on its way out (innermost first). A failure that is not the library's own (the run time's or the called code's)
/// is wrapped by the innermost node into a <see cref="ScriptRuntimeException"/> carrying it, and travels on as that.
/// </summary>
public class ASTNode : ASTNodeBase
{
    protected int _lineNumber;

    public ASTNode(ParserRuleContext? rule)
    {
        _lineNumber = rule?.Start?.Line ?? 0;
    }

    public int LineNumber => _lineNumber;

    public override object? _Evaluate(ExecutionContext context) => throw new ScriptException("Cannot evaluate " + GetType().FullName);

    public override object? _Set(object? value, ExecutionContext context) => throw new ScriptException("Cannot set " + GetType().FullName);

    public virtual string? ErrorContext => null;

    public virtual bool MuteErrors => false;

    // The node compiled into a delegate at its first evaluation (see NodeCompiler); the tree is fixed once built.
    internal Func<ExecutionContext, object?>? _code;

    // Whether the node's compiled code probes the stack before it runs (set on every few levels of a tall tree when
    // it is measured, before it is compiled; see TreeShape.Height).
    internal bool _probesStack;

    public object? Evaluate(ExecutionContext context) => (_code ?? NodeCompiler.Code(this))(context);

    /// <summary>The node's own evaluation with the failure logging every node does (what nodes without a compiled form run).</summary>
    internal object? EvaluateLogged(ExecutionContext context)
    {
        try
        {
            // these nodes recurse through their own evaluation, their children compiled at their first visit
            NodeCompiler.EnsureStack();
            return _Evaluate(context);
        }
        catch (Exception e) when (LogFailure(e, "Evaluating"))
        {
            throw new ScriptRuntimeException(e);
        }
    }

    public object? Set(object? value, ExecutionContext context)
    {
        try
        {
            return _Set(value, context);
        }
        catch (Exception e) when (LogFailure(e, "Setting"))
        {
            throw new ScriptRuntimeException(e);
        }
    }

    /// <summary>
    /// Logs the failure as it passes this node (the filter runs before the stack unwinds, innermost node first).
    /// True when the failure is not yet one of the library's, so that this node, the innermost, wraps it.
    /// </summary>
    internal bool Fails(Exception e) => LogFailure(e, "Evaluating");

    internal bool LogFailure(Exception e, string action)
    {
        bool ours = e is ScriptException;
        if (e is ScriptDepthException or ScriptBudgetException)
        {
            // One line for the whole unwinding instead of one per level.
            if (e.Data.Contains("logged")) return false;
            e.Data["logged"] = true;
        }
        try
        {
            logError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Script error at line {0} " + action + " {1}", _lineNumber, GetType().Name));
        }
        catch (Exception logFailure) when (logFailure is not OutOfMemoryException)
        {
            // An error context that cannot be written (a value whose text fails) must not hide the failure itself.
            if (!MuteErrors) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Script error at line {0} " + action + " {1}", _lineNumber, GetType().Name));
        }
        return !ours;
    }

    public void logError(string err)
    {
        if (MuteErrors) return;
        string? ctx = ErrorContext;
        Log.Error(string.IsNullOrEmpty(ctx) ? err : err + " : " + ctx);
    }

    public static string SafeTostring(object? val, string defVal) => val?.ToString() ?? defVal;

    public static string TypeList(object?[] values) =>
        "(" + string.Join(", ", values.Select(v => v?.GetType().FullName ?? "null")) + ")";

    public static string ToStringList<T>(T[] values) =>
        "(" + string.Join(", ", values.Select(v => v?.ToString() ?? "null")) + ")";
}
