namespace Zorvex;

/// <summary>Raises its hook's event at each fixed step.</summary>
public class ScriptHookFixedUpdate : ScriptHook
{
    protected override void FixedUpdate() => CallEvent();
}
