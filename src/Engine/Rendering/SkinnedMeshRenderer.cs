namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// A character's mesh. Bones are not simulated: the look changes by swapping <see cref="SharedMesh"/>
/// (outfits, poses) and by the animator moving child objects.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? SharedMesh { get; set; }
    public bool CastShadows { get; set; } = true;

    public override Bounds WorldBounds => SharedMesh == null ? new Bounds(Transform.Position, Vector3.zero) : SharedMesh.Bounds.Transformed(Transform);
}
