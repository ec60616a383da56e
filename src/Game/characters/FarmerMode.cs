using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One look of the farmer: body colour, tool models, particles, boosted tool bounds and slash speed.</summary>
[Serializable]
public class FarmerMode
{
    public Color FarmerColor = Color.white;
    public SceneObject? Sycthe;
    public SceneObject? SeedBag;
    public SceneObject? WaterCan;
    public SmoothFXActivation? WaterFX;
    public SmoothFXActivation? SeedFX;
    public Vector3 BoundWater = new(1.5f, 1f, 1.5f);
    public Vector3 BoundSeed = new(1.8f, 1f, 1.8f);
    public float SlashingSpeed = 1f;
}
