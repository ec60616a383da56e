using SunnyParcels.Engine;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.ContentBuilder;

/// <summary>Pieces shared by the 3D content: primitive meshes and groups.</summary>
public static class Parts
{
    /// <summary>An object drawn as a primitive mesh ("Cube", "Sphere", "Cylinder", "Capsule", "Cone").</summary>
    public static Part Mesh(string name, string kind, string colour, Vector3 position, Vector3 scale, Vector3? rotation = null,
                            bool? castShadows = null, bool active = true)
    {
        var renderer = C<MeshRenderer>().Asset(m => m.Mesh, kind).Set(m => m.Color, colour);
        if (castShadows is { } cast) renderer.Set(m => m.CastShadows, cast);
        return new Part(name) { Position = position, Scale = scale, Rotation = rotation, Active = active }.Add(renderer);
    }

    /// <summary>An empty object holding others.</summary>
    public static Part Group(string name, Vector3 position, params object?[] items) => new Part(name) { Position = position }.Add(items);
}
