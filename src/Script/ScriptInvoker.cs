using System.Reflection;

namespace Zorvex;

/// <summary>
/// Calls methods and constructors through invokers made once per member. They run emitted code after the first
/// calls and, unlike plain reflection, let the callee's exception through unwrapped.
/// </summary>
internal static class ScriptInvoker
{
    private static readonly Dictionary<MethodBase, MethodInvoker> _methods = new();
    private static readonly Dictionary<ConstructorInfo, ConstructorInvoker> _constructors = new();

    public static object? Invoke(MethodInfo method, object? target, object?[] args) => InvokerOf(method).Invoke(target, args.AsSpan());

    /// <summary>The invoker of a method, made once; callers that call the same method again keep it.</summary>
    public static MethodInvoker InvokerOf(MethodInfo method)
    {
        if (!_methods.TryGetValue(method, out MethodInvoker? invoker))
        {
            invoker = MethodInvoker.Create(method);
            _methods[method] = invoker;
        }
        return invoker;
    }

    public static object Construct(ConstructorInfo constructor, object?[] args)
    {
        if (!_constructors.TryGetValue(constructor, out ConstructorInvoker? invoker))
        {
            invoker = ConstructorInvoker.Create(constructor);
            _constructors[constructor] = invoker;
        }
        return invoker.Invoke(args.AsSpan());
    }
}
