namespace Zorvex;

/// <summary>Raises its hook's event when the component is enabled.</summary>
public class ScriptHookOnEnable : ScriptHook
{
    protected override void OnEnable() => CallEvent();
}
