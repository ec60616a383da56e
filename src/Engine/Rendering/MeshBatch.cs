using System.Numerics;

namespace SunnyParcels.Engine.Rendering;

/// <summary>Every visible copy of one mesh drawn with one look: drawn in one instanced call.</summary>
public sealed class MeshBatch
{
    internal MeshBatch(Mesh mesh, MaterialKey key) { Mesh = mesh; Key = key; }

    public Mesh Mesh { get; }
    public MaterialKey Key { get; }
    /// <summary>World matrices (game frame, column vectors) of the copies.</summary>
    public List<Matrix4x4> Matrices { get; } = new();
}
