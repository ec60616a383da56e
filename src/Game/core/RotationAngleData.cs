namespace SunnyParcels.Game;

/// <summary>The angle between a forward direction and a target (radians) and the side the target lies on.</summary>
public struct RotationAngleData
{
    public float Angle;
    public float Side;
}
