using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The offset of a camera preset and how long the rig takes to reach it.</summary>
public class CameraMovementVector3
{
    [Content]
    public Vector3 Value;
    [Content]
    public float Duration = 1f;

    public CameraMovementVector3() { }

    public CameraMovementVector3(Vector3 value, float duration = 1f)
    {
        Value = value;
        Duration = duration;
    }
}
