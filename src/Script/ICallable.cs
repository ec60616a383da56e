namespace Zorvex;

/// <summary>A script value that can be called: script functions and lambdas.</summary>
public interface ICallable
{
    object? Call(ScriptContext context, object?[] paramsValues);
}
