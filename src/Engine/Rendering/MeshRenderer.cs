/*
 * Pairs a mesh with its object's transform; without a mesh, its bounds shrink to a point at the
 * object's position.
 */
namespace SunnyParcels.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [Content]
    public Mesh? Mesh { get; set; }
    [Content]
    public bool CastShadows { get; set; } = true;

    public override Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Vector3.zero) : Mesh.Bounds.Transformed(Transform);
}
