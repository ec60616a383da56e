using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>The capture camera's settings: the component its reset addresses, the four sensitivities, the travel curve.</summary>
public class CameraSettings
{
    public string CameraType = nameof(CameraRig);
    public float ForwardBackwardSensitivity = 90f;
    public float UpDownSensitivity = 45f;
    public float YawSensitivity = 45f;
    public float PitchSensitivity = 45f;
    public Ease Ease = Ease.InOutBack;
}
