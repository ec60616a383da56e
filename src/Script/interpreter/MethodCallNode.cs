/*
 * Calls script functions directly and .NET methods through a cached invoker. _Evaluate evaluates
 * the arguments, then the callee, and passes both to CallWith, which resolves the overload once
 * and converts the arguments to its parameter types. CallCached is the shorter path for up to
 * three arguments once an overload is stored, and falls back to CallWith otherwise. The target
 * object is not a parameter: reading the method group leaves it in context.callerInstance. Both
 * paths apply the stored argument and result checks.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// A call of a script function or of a method group. The overload is chosen at the first successful
/// resolution and kept for this place in the script.
/// </summary>
public class MethodCallNode : ASTNode
{
    public ASTNode? method;
    public List<ASTNode?> parametters = new();
    /// <summary>
    /// Null until an overload has been resolved. The four fields after it describe the same method
    /// and are filled together with it.
    /// </summary>
    private MethodInfo? _methodInfo;
    private ParameterInfo[]? _methodParameters;
    private MethodInvoker? _invoker;
    private CallChecks? _checks;
    // whether what the method returns may be larger than a script may make (a string, an array, a large integer)
    private bool _checksResult;

    public MethodCallNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        var args = new object?[parametters.Count];
        // Arguments run before the callee because an argument may itself contain a method call,
        // which would overwrite context.callerInstance. In a.F(b.G()), b is stored and used first,
        // then a.
        for (int i = 0; i < args.Length; i++) args[i] = parametters[i]!.Evaluate(context);
        return CallWith(context, method!.Evaluate(context), args);
    }

    /// <summary>The call of the evaluated callee with the evaluated arguments.</summary>
    internal object? CallWith(ExecutionContext context, object? callee, object?[] args)
    {
        if (callee is ICallable function)
        {
            try
            {
                return function.Call(context.ScriptContext, args);
            }
            catch (Exception e) when (e is not (ScriptDepthException or ScriptBudgetException))
            {
                // Keeps the cause as the inner exception. The filter lets depth and budget
                // exceptions through unwrapped, so they keep their type across nested calls.
                throw new ScriptException("Script function call failed " + function + " with parametters " + TypeList(args), e);
            }
        }
        if (callee == null) throw new ScriptException("Unresolved Method on null with parametters " + TypeList(args));
        if (callee is not MethodDesc group) throw new ScriptException("Unresolved Method on " + callee + " with parametters " + TypeList(args));
        if (group.overloads.Count == 0) throw new ScriptException("Missing Method " + group);

        if (_methodInfo == null)
        {
            // Explicit type arguments are written on the member access, so another kind of callee
            // expression supplies none.
            Type[]? generics = (method as MemberAccessNode)?.genericParametters;
            ResolveMethodInfo(args, group, generics);
            if (_methodInfo == null) throw new ScriptException("Unresolved Signature " + group + " with parametters " + TypeList(args));
        }

        try
        {
            ParameterInfo[] ps = _methodParameters!;
            object? instance = context.callerInstance;
            MethodInvoker invoker = _invoker!;
            // Runs on the arguments as evaluated, before conversion and before the method is
            // invoked.
            _checks?.Check(args);
            // With zero to three parameters and a matching argument count, the values go to the
            // invoker without a second array. Four or more parameters, or omitted arguments, fall
            // through to the general path.
            if (args.Length == ps.Length)
            {
                switch (ps.Length)
                {
                    case 0: return Checked(invoker.Invoke(instance));
                    case 1: return Checked(invoker.Invoke(instance, TypeConversions.ConvertType(args[0], ps[0].ParameterType)));
                    case 2:
                        return Checked(invoker.Invoke(instance, TypeConversions.ConvertType(args[0], ps[0].ParameterType),
                            TypeConversions.ConvertType(args[1], ps[1].ParameterType)));
                    case 3:
                        return Checked(invoker.Invoke(instance, TypeConversions.ConvertType(args[0], ps[0].ParameterType),
                            TypeConversions.ConvertType(args[1], ps[1].ParameterType), TypeConversions.ConvertType(args[2], ps[2].ParameterType)));
                }
            }
            var values = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                // Missing trailing arguments take their declared defaults: one argument for (int
                // a, int b = 5) gives the converted argument and 5. A parameter without a default
                // stops the call.
                if (i < args.Length) values[i] = TypeConversions.ConvertType(args[i], ps[i].ParameterType);
                else if (ps[i].HasDefaultValue) values[i] = ps[i].DefaultValue;
                else throw new ScriptException("No value for parameter " + ps[i].Name);
            }
            return Checked(invoker.Invoke(instance, values.AsSpan()));
        }
        catch (Exception e) when (e is not (ScriptDepthException or ScriptBudgetException))
        {
            throw new ScriptException("Method call failed " + group + " with parametters " + TypeList(args), e);
        }
    }

    /// <summary>
    /// The call of a method group whose overload this place already chose, with as many arguments as it has
    /// parameters: no argument array. Anything else takes <see cref="CallWith"/>.
    /// </summary>
    internal object? CallCached(ExecutionContext context, object? callee, int count, object? a0, object? a1, object? a2)
    {
        ParameterInfo[]? ps = _methodParameters;
        // The exact type test also rules out script functions, which CallWith handles. This
        // fallback stays outside the try block, so an error already wrapped by CallWith is not
        // wrapped again.
        if (ps == null || ps.Length != count || callee == null || callee.GetType() != typeof(MethodDesc) || ((MethodDesc)callee).overloads.Count == 0)
            return CallWith(context, callee, Arguments(count, a0, a1, a2));
        try
        {
            object? instance = context.callerInstance;
            // The argument array is built only when checks exist, because the null-conditional
            // call skips its arguments otherwise.
            _checks?.Check(Arguments(count, a0, a1, a2));
            switch (count)
            {
                case 0: return Checked(_invoker!.Invoke(instance));
                case 1: return Checked(_invoker!.Invoke(instance, TypeConversions.ConvertType(a0, ps[0].ParameterType)));
                case 2:
                    return Checked(_invoker!.Invoke(instance, TypeConversions.ConvertType(a0, ps[0].ParameterType),
                        TypeConversions.ConvertType(a1, ps[1].ParameterType)));
                // Reached with a count of 3. The caller must keep the count between 0 and 3, as
                // there are no slots for further arguments.
                default:
                    return Checked(_invoker!.Invoke(instance, TypeConversions.ConvertType(a0, ps[0].ParameterType),
                        TypeConversions.ConvertType(a1, ps[1].ParameterType), TypeConversions.ConvertType(a2, ps[2].ParameterType)));
            }
        }
        catch (Exception e) when (e is not (ScriptDepthException or ScriptBudgetException))
        {
            throw new ScriptException("Method call failed " + callee + " with parametters " + TypeList(Arguments(count, a0, a1, a2)), e);
        }
    }

    /// <summary>The overload this place chose, when its calls need no checks of their arguments or result; otherwise null.</summary>
    internal MethodInfo? PlainMethod => _checks == null && !_checksResult ? _methodInfo : null;

    /// <summary>
    /// Results pass through the guard only when the return type was marked at resolution, so other
    /// calls pay for one test of a flag.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private object? Checked(object? result) => _checksResult ? EvaluationGuard.CheckValue(result) : result;

    /// <summary>
    /// Rebuilds the array form for the fallback, the checks and error texts; unused slots are left
    /// out, so a count of 1 gives just a0.
    /// </summary>
    private static object?[] Arguments(int count, object? a0, object? a1, object? a2) => count switch
    {
        0 => new object?[0],
        1 => [a0],
        2 => [a0, a1],
        _ => [a0, a1, a2],
    };

    /// <summary>
    /// Picks the overload from the run-time types of the first arguments and prepares what later
    /// calls reuse. If none fits, the fields stay as they were and CallWith reports the unresolved
    /// signature.
    /// </summary>
    public void ResolveMethodInfo(object?[] args, MethodDesc group, Type[]? generics)
    {
        MethodInfo? m = group.resolveMethod(TypeConversions.GetTypes(args), generics, null);
        if (m == null) return;
        _methodParameters = MethodDesc.ParametersOf(m);
        _invoker = ScriptInvoker.InvokerOf(m);
        _checks = CallChecks.For(m, _methodParameters);
        _checksResult = CallChecks.ResultMayBeLarge(m.ReturnType);
        // Assigned last, because CallWith takes a non-null value to mean that the parameters,
        // invoker and checks are ready.
        _methodInfo = m;
    }

    /// <summary>
    /// Falls back to a fixed text until an overload is chosen, so it can be used for errors raised
    /// during resolution.
    /// </summary>
    public override string? ErrorContext => (_methodInfo?.ToString() ?? "Unresolved Method") + " Params(" + parametters.Count + ")";
}
