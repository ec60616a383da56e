namespace Zorvex;

/// <summary>What the interpreter asks of the scene: objects by name or path, components by type name.</summary>
internal static class ScriptScene
{
    /// <summary>The engine's name in the path error ("Invalid Engine path @...").</summary>
    public const string EngineName = "Engine";

    public static object? Find(string nameOrPath) => null;

    public static bool IsSceneObject(object instance) => false;

    public static object? GetComponent(object sceneObject, string typeName) => null;
}
