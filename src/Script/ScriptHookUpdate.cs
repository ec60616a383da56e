namespace Zorvex;

/// <summary>Raises its hook's event once per frame.</summary>
public class ScriptHookUpdate : ScriptHook
{
    protected override void Update() => CallEvent();
}
