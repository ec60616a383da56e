using SunnyParcels.Engine;

namespace Zorvex;

/// <summary>
/// A component that raises its own script event from one engine callback of its scene object.
/// Scripts attach hooks by name ("Update", "FixedUpdate", "OnEnable", "OnDisable", "OnDestroy");
/// an object has at most one hook of each kind through these operations.
/// </summary>
public class ScriptHook : Behaviour
{
    private readonly ScriptEvent _event = new();

    private static readonly Dictionary<string, Type> _hookTypes = new()
    {
        ["Update"] = typeof(ScriptHookUpdate),
        ["FixedUpdate"] = typeof(ScriptHookFixedUpdate),
        ["OnDisable"] = typeof(ScriptHookOnDisable),
        ["OnEnable"] = typeof(ScriptHookOnEnable),
        ["OnDestroy"] = typeof(ScriptHookOnDestroy),
    };

    public ScriptEvent Event => _event;

    public static ScriptHook? GetHook(SceneObject target, string eventName, bool create)
    {
        if (!_hookTypes.TryGetValue(eventName, out Type? type)) throw new ScriptException("Invalid Hook eventName " + eventName);
        if (target.GetComponent(type) is ScriptHook existing) return existing;
        return create ? (ScriptHook)target.AddComponent(type) : null;
    }

    public static void SetHook(SceneObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, true)!._event.SetCallback(callback);

    public static void AddHook(SceneObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, true)!._event.AddCallback(callback);

    public static void RemoveHook(SceneObject target, string eventName, ICallable callback) =>
        GetHook(target, eventName, false)?._event.RemoveCallback(callback);

    public static void ClearHook(SceneObject target, string eventName)
    {
        ScriptHook? hook = GetHook(target, eventName, false);
        if (hook != null) SceneObject.DestroyImmediate(hook);
    }

    public static void ClearHooks(SceneObject target, bool recursive)
    {
        IEnumerable<ScriptHook> hooks = recursive ? target.GetComponentsInChildren<ScriptHook>(true) : target.GetComponents<ScriptHook>();
        foreach (ScriptHook hook in hooks.ToList()) SceneObject.DestroyImmediate(hook);
    }

    /// <summary>Raises the event with the hook's scene object; nothing that fails in it leaves the engine callback.</summary>
    public void CallEvent()
    {
        try
        {
            _event.Call([SceneObject]);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
