/*
 * Turns plain numbers into a camera preset record in which every value carries its own movement
 * time.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;

namespace SunnyParcels.ContentBuilder;

/// <summary>Camera placements of the rig: yaw, pitch, height, distance and offset, each moved over the same time.</summary>
public static class Presets
{
    public static Fields<CameraRig.CameraPreset> Camera(float yaw, float pitch, float height, float distance, Vector3 offset, float duration = 1f)
    {
        // Makes a separate record on each call, so the four numbers share the duration but no
        // object. The offset is a vector and needs its own record type, hence the separate line
        // below.
        Fields<CameraMovementFloat> Move(float value) => R<CameraMovementFloat>().Set(m => m.Value, value).Set(m => m.Duration, duration);
        return R<CameraRig.CameraPreset>()
            .Record(p => p.HorrizontalRotation, Move(yaw)).Record(p => p.VerticalRotation, Move(pitch))
            .Record(p => p.CameraHeight, Move(height)).Record(p => p.CameraDistance, Move(distance))
            .Record(p => p.Offset, R<CameraMovementVector3>().Set(m => m.Value, offset).Set(m => m.Duration, duration));
    }
}
