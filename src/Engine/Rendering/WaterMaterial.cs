namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// The water shader ("Water") and the properties it reads. The surface is the material colour (deep water) blended
/// toward "_ClearColor" (shallow water, its alpha the see-through share) near the shore; foam lies along the shore
/// up to "_FoamLine" units from it and the water reaches its deep colour "_FoamEnd" units out. The shore is the
/// edge of the surface's own mesh (a box or a cylinder, "_Round" 1), so no depth buffer is needed.
/// </summary>
public static class WaterMaterial
{
    public const string Shader = "Water";
    public const string FoamLine = "_FoamLine";
    public const string FoamEnd = "_FoamEnd";
    public const string ClearColor = "_ClearColor";
    /// <summary>1 for a round pond (the mesh's edge is its circle), 0 for a box.</summary>
    public const string Round = "_Round";
    public const string FoamColor = "_FoamColor";
}
