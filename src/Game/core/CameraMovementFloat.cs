using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One value of a camera preset and how long the rig takes to reach it.</summary>
public class CameraMovementFloat
{
    [Content]
    public float Value;
    [Content]
    public float Duration = 1f;

    public CameraMovementFloat() { }

    public CameraMovementFloat(float value, float duration = 1f)
    {
        Value = value;
        Duration = duration;
    }
}
