namespace SunnyParcels.Engine;

/// <summary>
/// Names a public method (every overload of the name) that the game's own code never calls but the remote
/// configuration's scripts may: scripts reach game types by their plain names, so such a method is not dead code and
/// a clean-up must keep it, and keep its name, which configurations already in the field spell out. The marks of the
/// game are kept together in src/Game/ScriptEntryPoints.cs, written with <c>nameof</c>, so removing or renaming a
/// marked method breaks the build. <c>ScriptEntryPointTests</c> lists the game's public methods that nothing in the
/// game calls and fails on any left unmarked, and on a mark for a method the game calls.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptEntryPointAttribute(Type type, string method) : Attribute
{
    public Type Type { get; } = type;
    public string Method { get; } = method;
}
