using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One look of the farmer: body colour, tool models, particles, boosted tool bounds and slash speed.</summary>
[Serializable]
public class FarmerMode
{
    [Content]
    public Color FarmerColor = Color.white;
    [Content(Required = true)]
    public SceneObject? Sycthe;
    [Content(Required = true)]
    public SceneObject? SeedBag;
    [Content(Required = true)]
    public SceneObject? WaterCan;
    [Content(Required = true)]
    public SmoothFXActivation? WaterFX;
    [Content(Required = true)]
    public SmoothFXActivation? SeedFX;
    [Content]
    public Vector3 BoundWater = new(1.5f, 1f, 1.5f);
    [Content]
    public Vector3 BoundSeed = new(1.8f, 1f, 1.8f);
    [Content]
    public float SlashingSpeed = 1f;
}
