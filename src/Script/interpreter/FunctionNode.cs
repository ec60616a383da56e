using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// A script function (declared or lambda). It is a value: evaluating it gives the node itself. Its body runs in
/// a call scope under the root scope of the context it is called with, so it sees the top-level variables but
/// not its caller's locals.
/// </summary>
public class FunctionNode : ASTNode, ICallable
{
    public Type? returnType;
    public FunctionParam[] parametters = [];
    public ASTNode? statements;

    public FunctionNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context) => this;

    /// <summary>
    /// The call from outside the interpreter (an event or hook raised by the game): under the default budget,
    /// and with every failure reaching the caller as the library's error.
    /// </summary>
    public object? Call(ScriptContext context, object?[] paramsValues)
    {
        using (EvaluationGuard.Limit(Script.DefaultBudget))
        {
            try
            {
                return Call(context.Context, paramsValues);
            }
            catch (Exception e) when (e is not ScriptException)
            {
                throw new ScriptRuntimeException(e);
            }
        }
    }

    // The body's height and straight-line steps, charged to the evaluation guard at every call.
    private int _height = -1;
    private int _steps;

    public object? Call(ExecutionContext scope, object?[] paramsValues)
    {
        if (_height < 0)
        {
            _steps = TreeShape.BodySteps(this);
            _height = TreeShape.BodyHeight(this);
        }
        int height = _height;
        EvaluationGuard.State guard = EvaluationGuard.Enter(height, _steps);
        try
        {
            ExecutionContext call = scope.CreateSubContext(true, true);
            for (int i = 0; i < parametters.Length; i++)
            {
                FunctionParam p = parametters[i];
                object? value;
                if (i < paramsValues.Length)
                    value = TypeConversions.ConvertType(paramsValues[i], p.paramType!);
                else if (p.defaultValue != null)
                    value = p.defaultValue.Evaluate(call);
                else
                    throw new NullReferenceException("No value for parameter " + p.identifier);
                call.DeclareVariable(new LocalVariable(p.identifier!, p.paramType!, value));
            }
            statements?.Evaluate(call);
            object? result = call.ReturnValue;
            return returnType != null ? TypeConversions.ConvertType(result, returnType) : result;
        }
        finally
        {
            EvaluationGuard.Exit(guard, height);
        }
    }

    public override string ToString() =>
        (returnType?.FullName ?? "void") + " function("
        + string.Join(", ", parametters.Select(p => (p.paramType?.FullName ?? "null") + " " + (p.identifier ?? "Anonymous"))) + ")";
}
