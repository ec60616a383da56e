using SunnyParcels.Engine;

namespace SunnyParcels.ContentBuilder;

/// <summary>Short constructors for content, meant for <c>using static</c>.</summary>
public static class Make
{
    /// <summary>A component of type <typeparamref name="T"/> with the members set afterwards.</summary>
    public static Fields<T> C<T>() where T : Component => new(isComponent: true);

    /// <summary>A plain record (a preset, a price, a padding) held by a component's member.</summary>
    public static Fields<T> R<T>() => new(isComponent: false);

    /// <summary>An object with components and children.</summary>
    public static Part O(string name, params object?[] items) => new Part(name).Add(items);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Vector2 V(float x, float y) => new(x, y);
}
