using SunnyParcels.Engine;

namespace Zorvex;

/// <summary>What the interpreter asks of the scene: objects by name or path, components by type name.</summary>
internal static class ScriptScene
{
    /// <summary>The engine's name in the path error ("Invalid Engine path @...").</summary>
    public const string EngineName = "Engine";

    /// <summary>An active, live scene object of the active scene by name or slash-separated path.</summary>
    public static object? Find(string nameOrPath)
    {
        SceneObject? found = SceneObject.Find(nameOrPath);
        return found != null && found.IsAlive ? found : null;
    }

    public static bool IsSceneObject(object instance) => instance.GetType() == typeof(SceneObject);

    public static object? GetComponent(object sceneObject, string typeName) => ((SceneObject)sceneObject).GetComponent(typeName);
}
