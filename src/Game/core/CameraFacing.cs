using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Turns a flat object so that it shows its face to the play camera: once (<see cref="Reset"/>), or every frame when
/// <see cref="FollowCamera"/> is set, turned as the camera is so that its children keep their places across the view
/// (a sign's plate stays behind its pictures and digits however the camera turns).
/// </summary>
public class CameraFacing : Behaviour
{
    [Content]
    public bool FollowCamera;

    protected override void LateUpdate()
    {
        if (!FollowCamera) return;
        var camera = CameraRig.Instance?.Camera ?? Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>Points the object's forward from the rig's camera to the object, once.</summary>
    public void Reset()
    {
        var camera = CameraRig.Instance?.Camera ?? Camera.Main;
        if (camera == null) return;
        Vector3 direction = Transform.Position - camera.Transform.Position;
        if (direction.sqrMagnitude > 0f) Transform.Rotation = Quaternion.LookRotation(direction);
    }
}
