using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;

namespace SunnyParcels.Game;

/// <summary>A decorative sun that spins about the z axis at a constant speed.</summary>
public class JapaneseSun : Behaviour
{
    /// <summary>Degrees per second.</summary>
    [Content]
    public float RotatingSpeed = 5f;
    /// <summary>Kept for the scene data; the spin does not use it.</summary>
    [Content]
    public Image? Image;

    private float currentRot;

    public float CurrentRotation => currentRot;

    protected override void Update()
    {
        currentRot += RotatingSpeed * GameTime.DeltaTime % 360f;
        Transform.Rotation = Quaternion.Euler(0f, 0f, currentRot);
    }
}
