using SunnyParcels.Engine;

namespace Zorvex;

/// <summary>
/// Lets code outside a script call back into it: a list of script functions raised with an argument array.
/// Each callback runs in the global context; one that fails is logged and the others still run.
/// </summary>
public class ScriptEvent
{
    public List<ICallable>? callbacks;

    public void SetCallback(ICallable callback)
    {
        callbacks ??= new List<ICallable>();
        callbacks.Clear();
        callbacks.Add(callback);
    }

    public void AddCallback(ICallable callback)
    {
        callbacks ??= new List<ICallable>();
        callbacks.Add(callback);
    }

    public void RemoveCallback(ICallable callback) => callbacks?.Remove(callback);

    /// <summary>
    /// Calls every callback in registration order. A callback that changes this event's list makes the walk
    /// fail after it with the modified-collection error, which reaches the caller inside a <see cref="ScriptRuntimeException"/>.
    /// </summary>
    public void Call(object?[] parametters)
    {
        if (callbacks == null) return;
        try
        {
            foreach (ICallable callback in callbacks)
            {
                try
                {
                    callback.Call(ScriptContext.GlobalContext, parametters);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        catch (InvalidOperationException e)
        {
            throw new ScriptRuntimeException(e);
        }
    }
}
