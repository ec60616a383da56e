namespace SunnyParcels.Engine.Scenes;

/// <summary>Null-or-destroyed tests for engine references: a destroyed object counts as missing.</summary>
public static class Alive
{
    public static bool Is(Component? component) => component != null && component.IsAlive;
    public static bool Is(SceneObject? sceneObject) => sceneObject != null && !sceneObject.IsDestroyed;

    /// <summary>The reference itself, or null when it was destroyed.</summary>
    public static T? OrNull<T>(T? component) where T : Component => component != null && component.IsAlive ? component : null;
}
