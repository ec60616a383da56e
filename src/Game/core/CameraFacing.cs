using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Turns a flat object so that it shows its face to the play camera.</summary>
public class CameraFacing : Behaviour
{
    /// <summary>Points the object's forward from the rig's camera to the object, once.</summary>
    public void Reset()
    {
        var camera = CameraRig.Instance?.Camera ?? Camera.Main;
        if (camera == null) return;
        Vector3 direction = Transform.Position - camera.Transform.Position;
        if (direction.sqrMagnitude > 0f) Transform.Rotation = Quaternion.LookRotation(direction);
    }
}
