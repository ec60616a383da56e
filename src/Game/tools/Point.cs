using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One recorded pose of the capture camera.</summary>
public class Point
{
    public Vector3 PointPosition;
    public Quaternion PointRotation = Quaternion.identity;
    public float PointFOV;
}
