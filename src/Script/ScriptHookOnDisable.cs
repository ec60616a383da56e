namespace Zorvex;

/// <summary>Raises its hook's event when the component is disabled.</summary>
public class ScriptHookOnDisable : ScriptHook
{
    protected override void OnDisable() => CallEvent();
}
