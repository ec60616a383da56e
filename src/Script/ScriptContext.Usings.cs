namespace Zorvex;

/// <summary>
/// The process-wide using table: short type names that scripts write, mapped to the
/// full type names that type resolution searches for. A using directive in any script
/// changes it for every later script.
/// </summary>
public partial class ScriptContext
{
    private static readonly string[] _defaultUsings =
    [
        "System.Collections.Generic.List",
        "System.Collections.Generic.Dictionary",
        "System.Console",
        "System.Math",
        "System.Object",
        "Zorvex.ScriptEvent",
        "Zorvex.ScriptHook",
        "SunnyParcels.Engine.Scenes.SceneObject",
        "SunnyParcels.Engine.Scenes.Component",
        "SunnyParcels.Engine.Vector4",
        "SunnyParcels.Engine.Vector3",
        "SunnyParcels.Engine.Vector2",
        "SunnyParcels.Engine.Diagnostics.Log",
        "SunnyParcels.Engine.Maths",
    ];

    private static Dictionary<string, string> _usingClasses = new(StringComparer.Ordinal);

    /// <summary>Changes whenever the table does, so that a type found through it can be remembered until then.</summary>
    internal static int UsingsVersion;

    /// <summary>The usings every script starts with, in registration order.</summary>
    public static IReadOnlyList<string> DefaultUsings => _defaultUsings;

    /// <summary>Registers a full type name under its short name (the text after the last dot),
    /// replacing an earlier entry with the same short name.</summary>
    public static void AddUsing(string fullClassPath)
    {
        ArgumentNullException.ThrowIfNull(fullClassPath);
        var shortName = fullClassPath[(fullClassPath.LastIndexOf('.') + 1)..];
        _usingClasses[shortName] = fullClassPath;
        UsingsVersion++;
    }

    /// <summary>The full type name registered for a short name, or the name itself when none is.</summary>
    public static string ResolveUsing(string shortName)
    {
        if (shortName is not null && _usingClasses.TryGetValue(shortName, out var fullName))
        {
            return fullName;
        }

        return shortName!;
    }

    /// <summary>Clears the table and registers the default usings again.</summary>
    public static void ResetUsings()
    {
        _usingClasses.Clear();
        UsingsVersion++;
        foreach (var fullName in _defaultUsings)
        {
            AddUsing(fullName);
        }
    }

    // Part of the class initialisation; the static constructor calls it.
    private static void InitUsings()
    {
        _usingClasses = new Dictionary<string, string>(StringComparer.Ordinal);
        ResetUsings();
    }
}
