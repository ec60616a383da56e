namespace SunnyParcels.Engine;

/// <summary>
/// Says that a public static member which changes the game's process-wide state is meant for the game's scripts: a
/// configuration needs it to tune the game (a multiplier, a pacing value, a log line, an analytics event). Every such
/// member carries this mark or <see cref="ScriptHiddenAttribute"/>; a test lists the members of the engine and the
/// game that scripts reach and fails on one that carries neither, so a new global never becomes a script's by default.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event
    | AttributeTargets.Class | AttributeTargets.Struct,
    Inherited = true, AllowMultiple = false)]
public sealed class ScriptReachableAttribute : Attribute
{
}
