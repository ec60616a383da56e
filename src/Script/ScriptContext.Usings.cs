namespace Zorvex;

// Stand-in for the using table until the grammar branch brings its own version of this file.
public partial class ScriptContext
{
    private static Dictionary<string, string> _usingClasses = null!;

    public static List<string> DefaultUsings = null!;

    private static void InitUsings()
    {
        _usingClasses = new Dictionary<string, string>();
        DefaultUsings =
        [
            "System.Collections.Generic.List",
            "System.Collections.Generic.Dictionary",
            "System.Console",
            "System.Math",
            "System.Object",
            "Zorvex.ScriptEvent",
            "Zorvex.ScriptHook",
            "SunnyParcels.Engine.SceneObject",
            "SunnyParcels.Engine.Component",
            "SunnyParcels.Engine.Vector4",
            "SunnyParcels.Engine.Vector3",
            "SunnyParcels.Engine.Vector2",
            "SunnyParcels.Engine.Log",
            "SunnyParcels.Engine.Maths",
        ];
        ResetUsings();
    }

    public static void AddUsing(string fullClassPath)
    {
        int dot = fullClassPath.LastIndexOf('.');
        _usingClasses[dot < 0 ? fullClassPath : fullClassPath.Substring(dot + 1)] = fullClassPath;
    }

    public static string ResolveUsing(string shortName) =>
        _usingClasses.TryGetValue(shortName, out string? full) ? full : shortName;

    public static void ResetUsings()
    {
        _usingClasses.Clear();
        foreach (string u in DefaultUsings) AddUsing(u);
    }
}
