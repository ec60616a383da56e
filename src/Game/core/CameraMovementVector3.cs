using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The offset of a camera preset and how long the rig takes to reach it.</summary>
public class CameraMovementVector3
{
    public Vector3 Value;
    public float Duration = 1f;
}
