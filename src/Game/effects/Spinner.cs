using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Turns its object steadily about its local z axis (clockwise seen from the front).</summary>
public class Spinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    [Content] public float RotationSpeed = 45f;

    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.Euler(0f, 0f, -RotationSpeed * GameTime.DeltaTime);
}
