using SunnyParcels.Engine;
using SunnyParcels.Engine.Tweening;

namespace SunnyParcels.Game;

/// <summary>
/// The play camera on its nested pivots (yaw → pitch → offset → camera). The rig object follows its target at a capped
/// speed after every frame; presets move the five pivot values, each over its own time.
/// </summary>
public class CameraRig : Behaviour, ICameraTweakable
{
    /// <summary>A camera placement: yaw, pitch, height, distance and offset, each with its transition time.</summary>
    public struct CameraPreset
    {
        [Content]
        public CameraMovementFloat HorrizontalRotation;
        [Content]
        public CameraMovementFloat VerticalRotation;
        [Content]
        public CameraMovementFloat CameraHeight;
        [Content]
        public CameraMovementFloat CameraDistance;
        [Content]
        public CameraMovementVector3 Offset;
    }

    private static CameraRig? _instance;

    public Transform? Target;
    /// <summary>The yaw pivot: local rotation (0, yaw, 0), local position (0, height, 0).</summary>
    [Content(Required = true)]
    public Transform? YRotation;
    /// <summary>The pitch pivot: local rotation (pitch, 0, 0).</summary>
    [Content(Required = true)]
    public Transform? xRotation;
    /// <summary>The offset pivot: local position is the preset's offset.</summary>
    [Content(Required = true)]
    public Transform? Offset;
    /// <summary>The camera: local position (0, 0, −distance).</summary>
    [Content(Required = true)]
    public Camera? Camera;
    /// <summary>Follow speed cap in world units per real second.</summary>
    public float SpeedLimit = 20f;

    private bool _isFreeze;
    private TweenHandle _xrotTween;
    private TweenHandle _yrotTween;
    private TweenHandle _heightTween;
    private TweenHandle _distTween;
    private TweenHandle _offsetTween;

    public static CameraRig? Instance => _instance != null && _instance.IsAlive ? _instance : null;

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
    public void SetCameraPreset(CameraPreset preset, float durationMultiplier, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (CreativeCameraManager.IsEnabled || _isFreeze) return;
        if (preset.VerticalRotation != null)
            SetXRotation(preset.VerticalRotation.Value, preset.VerticalRotation.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (preset.HorrizontalRotation != null)
            SetYRotation(preset.HorrizontalRotation.Value, preset.HorrizontalRotation.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (preset.CameraHeight != null)
            SetHeight(preset.CameraHeight.Value, preset.CameraHeight.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (preset.CameraDistance != null)
            SetDistance(preset.CameraDistance.Value, preset.CameraDistance.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (preset.Offset != null)
            SetOffset(preset.Offset.Value, preset.Offset.Duration * durationMultiplier, ease, ignoreTimeScale);
    }

    public void SetXRotation(float angle, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (xRotation == null) return;
        var pivot = xRotation;
        _xrotTween = Transition(_xrotTween, duration, ease, ignoreTimeScale,
            () => pivot.TweenLocalRotate(new Vector3(angle, 0f, 0f), duration, RotateMode.Shortest),
            () => pivot.LocalRotation = Quaternion.Euler(angle, 0f, 0f));
    }

    public void SetYRotation(float angle, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (YRotation == null) return;
        var pivot = YRotation;
        _yrotTween = Transition(_yrotTween, duration, ease, ignoreTimeScale,
            () => pivot.TweenLocalRotate(new Vector3(0f, angle, 0f), duration, RotateMode.Shortest),
            () => pivot.LocalRotation = Quaternion.Euler(0f, angle, 0f));
    }

    public void SetHeight(float height, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (YRotation == null) return;
        var pivot = YRotation;
        _heightTween = Transition(_heightTween, duration, ease, ignoreTimeScale,
            () => pivot.TweenLocalMoveY(height, duration),
            () => pivot.LocalPosition = new Vector3(0f, height, 0f));
    }

    public void SetDistance(float distance, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Camera == null) return;
        var camera = Camera.Transform;
        _distTween = Transition(_distTween, duration, ease, ignoreTimeScale,
            () => camera.TweenLocalMoveZ(-distance, duration),
            () => camera.LocalPosition = new Vector3(0f, 0f, -distance));
    }

    public void SetOffset(Vector3 offset, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        if (Offset == null) return;
        var pivot = Offset;
        _offsetTween = Transition(_offsetTween, duration, ease, ignoreTimeScale,
            () => pivot.TweenLocalMove(offset, duration),
            () => pivot.LocalPosition = offset);
    }

    /// <summary>The shared shape of the five setters: the running tween stops where it stands, then a new one or the value at once.</summary>
    private TweenHandle Transition(TweenHandle running, float duration, Ease ease, bool ignoreTimeScale, Func<Tween> start, Action setNow)
    {
        if (running.IsActive) running.Kill();
        if (duration > 0f)
            return start().SetEase(ease).SetLink(Camera != null ? Camera.SceneObject : SceneObject).SetUpdate(ignoreTimeScale);
        setNow();
        return null;
    }

    public void SetFreeze(bool state) => _isFreeze = state;

    /// <summary>One per-frame step of the pitch; see <see cref="MoveAngleToward"/>.</summary>
    public void MoveXRotation(float angle, float angularSpeed, bool relative) => StepPivot(xRotation, ref _xrotTween, 0, angle, angularSpeed, relative);

    /// <summary>One per-frame step of the yaw; see <see cref="MoveAngleToward"/>.</summary>
    public void MoveYRotation(float angle, float angularSpeed, bool relative) => StepPivot(YRotation, ref _yrotTween, 1, angle, angularSpeed, relative);

    /// <summary>Stops the pivot's transition and steps one of its Euler angles, keeping the other two.</summary>
    private static void StepPivot(Transform? pivot, ref TweenHandle running, int axis, float angle, float angularSpeed, bool relative)
    {
        if (pivot == null) return;
        if (running.IsActive) running.Kill();
        var euler = pivot.LocalEulerAngles;
        if (axis == 0) euler.x = MoveAngleToward(euler.x, angle, angularSpeed, relative);
        else euler.y = MoveAngleToward(euler.y, angle, angularSpeed, relative);
        pivot.LocalEulerAngles = euler;
    }

    /// <summary>
    /// Relative: <paramref name="tgtAngle"/> is a speed in degrees per second. Otherwise the short way toward it, by at
    /// most <paramref name="angularSpeed"/> degrees per second of game time.
    /// </summary>
    public static float MoveAngleToward(float x, float tgtAngle, float angularSpeed, bool relative)
    {
        float t = GameTime.DeltaTime;
        if (relative) return x + tgtAngle * t;
        float limit = angularSpeed * t;
        return x + Math.Clamp(Maths.DeltaAngle(x, tgtAngle), -limit, limit);
    }

    /// <summary>
    /// One follow step: from <paramref name="from"/> toward <paramref name="to"/> by at most the cap for this real frame,
    /// plus <paramref name="carried"/>, how far the target itself moved since the last step.
    /// </summary>
    public void SmoothMoves(Vector3 from, Vector3 to, float carried = 0f)
    {
        Vector3 delta = to - from;
        float max = GameTime.UnscaledDeltaTime * SpeedLimit + (float.IsFinite(carried) ? Math.Max(0f, carried) : 0f);
        if (delta.magnitude > max) delta = delta.normalized * max;
        Transform.Position = from + delta;
    }

    private Transform? _followed;
    private Vector3 _followedAt;

    /// <summary>
    /// Follows after every frame, on real time; freezing does not stop it. The cap limits how fast the rig closes in
    /// on its target, never how fast it keeps up: the target's own move of the frame is carried along, so a farmer on
    /// the bike, faster than the cap, never leaves the screen.
    /// </summary>
    protected override void LateUpdate()
    {
        if (CreativeCameraManager.IsEnabled || Target == null || !Target.IsAlive)
        {
            _followed = null;
            return;
        }
        var at = Target.Position;
        float carried = ReferenceEquals(_followed, Target) ? Vector3.Distance(at, _followedAt) : 0f;
        _followed = Target;
        _followedAt = at;
        SmoothMoves(Transform.Position, at, carried);
    }

    public virtual void ResetCamera() { }
}
