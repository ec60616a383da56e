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
        var renderer = C<MeshRenderer>().Asset(m => m.Mesh, LowPoly(kind, scale)).Set(m => m.Color, colour);
        if (castShadows is { } cast) renderer.Set(m => m.CastShadows, cast);
        return new Part(name) { Position = position, Scale = scale, Rotation = rotation, Active = active }.Add(renderer);
    }

    /// <summary>
    /// Round primitives of small parts with fewer segments ("Sphere:8"): an eye or an ear of wheat reads the same and
    /// costs a fraction of the vertices. Parts a unit across or more keep the primitive's full count.
    /// </summary>
    private static string LowPoly(string kind, Vector3 scale)
    {
        if (kind is not ("Sphere" or "Cylinder" or "Cone" or "Capsule")) return kind;
        float size = Math.Max(scale.x, Math.Max(scale.y, scale.z));
        return size < 0.3f ? kind + ":8" : size < 1f ? kind + ":12" : kind;
    }

    /// <summary>An empty object holding others.</summary>
    public static Part Group(string name, Vector3 position, params object?[] items) => new Part(name) { Position = position }.Add(items);
}
