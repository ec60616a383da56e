namespace Zorvex;

/// <summary>Raises its hook's event when the component is destroyed.</summary>
public class ScriptHookOnDestroy : ScriptHook
{
    protected override void OnDestroy() => CallEvent();
}
