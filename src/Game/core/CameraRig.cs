using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>The camera that follows a target and moves between presets of yaw, pitch, height, distance and offset.</summary>
public class CameraRig : Behaviour, ICameraTweakable
{
    /// <summary>A camera placement: yaw, pitch, height, distance and offset, each with its transition time.</summary>
    public struct CameraPreset
    {
        public CameraMovementFloat HorrizontalRotation;
        public CameraMovementFloat VerticalRotation;
        public CameraMovementFloat CameraHeight;
        public CameraMovementFloat CameraDistance;
        public CameraMovementVector3 Offset;
    }

    private static CameraRig? _instance;

    public Transform? Target;
    public float SpeedLimit = 20f;

    private bool _isFreeze;

    public static CameraRig? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    public float XRotation { get; private set; }
    public float YRotation { get; private set; }
    public float Height { get; private set; }
    public float Distance { get; private set; }
    public Vector3 OffsetValue { get; private set; }

    public bool IsFreeze => _isFreeze;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Follows <paramref name="target"/>, jumping to it at once.</summary>
    public void Init(Transform? target)
    {
        Target = target;
        if (target != null) Transform.Position = target.Position;
    }

    /// <summary>
    /// Moves to a preset; nothing while the capture camera is on or the rig is frozen. A multiplier of 0 applies the
    /// whole preset at once.
    /// </summary>
    public void SetCameraPreset(CameraPreset preset, float durationMultiplier, bool ignoreTimeScale)
    {
        if (CreativeCameraManager.IsEnabled || _isFreeze) return;
        if (preset.VerticalRotation != null) XRotation = preset.VerticalRotation.Value;
        if (preset.HorrizontalRotation != null) YRotation = preset.HorrizontalRotation.Value;
        if (preset.CameraHeight != null) Height = preset.CameraHeight.Value;
        if (preset.CameraDistance != null) Distance = preset.CameraDistance.Value;
        if (preset.Offset != null) OffsetValue = preset.Offset.Value;
    }

    public void SetFreeze(bool state) => _isFreeze = state;

    public void ResetCamera() { }
}
