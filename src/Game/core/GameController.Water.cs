using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The scene's water and light values: the water materials and the values they take above and under water, and the
/// fog the underwater view turns on. The fishing game switches between them.
/// </summary>
public partial class GameController
{
    /// <summary>The scene's main light (the sun).</summary>
    [Content]
    public Light? MainLight;
    /// <summary>The water materials, shared by every water surface; entry 0 also carries the clear colour.</summary>
    [Content]
    public List<Material> Mats = new();
    [Content]
    public Color ClearColorUnderWater = Color.white;
    [Content]
    public Color ClearColorAboveWater = Color.white;
    [Content]
    public float FoamLineAboveWater;
    [Content]
    public float DeapthEndAboveWater;
    [Content]
    public float FoamLineUnderWater;
    [Content]
    public float DeapthEndUnderWater;
    /// <summary>The fog of the underwater view; above water the scene's own fog comes back.</summary>
    [Content]
    public Color UnderWaterFogColor = new(0.16f, 0.45f, 0.55f);
    [Content]
    public float UnderWaterFogStart = 4f;
    [Content]
    public float UnderWaterFogEnd = 26f;
}
