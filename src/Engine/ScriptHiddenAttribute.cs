namespace SunnyParcels.Engine;

/// <summary>
/// Keeps a type or member out of reach of the game's scripts (the remote configuration's patches and script blocks).
/// Whatever writes, reads or opens a file or a path, names or opens a URL or a server address, changes where the log
/// goes, or registers and runs console commands carries it: a script that tries such a member meets the interpreter's
/// ordinary resolution error, as if the member did not exist.
/// On a type it hides the type, its nested types and the types derived from it; on a property or event it hides the
/// accessors too; on an interface member it hides the implementations of that member.
/// </summary>
[AttributeUsage(
    AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum
    | AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor
    | AttributeTargets.Event,
    Inherited = true, AllowMultiple = false)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
