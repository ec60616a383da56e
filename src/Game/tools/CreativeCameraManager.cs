using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The capture tools' free camera. While it is on, the camera rig and the farmer leave the view to it.</summary>
public class CreativeCameraManager : Behaviour
{
    public static bool IsEnabled { get; protected internal set; }
}
