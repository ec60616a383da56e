using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The tutorial's 3D arrow. Near its target it bobs over it, pointing down and turned to the camera; far from it, it
/// lies flat beside the farmer and points the way. After each change of target it stays hidden for 2 seconds.
/// </summary>
public class TutoArrow : Behaviour
{
    public const float NearDistance = 4.5f;
    public const float CoolDownSeconds = 2f;
    public const float TreeOrBarnLift = 3f;
    public const float FarHeight = 0.5f;

    /// <summary>The arrow as a whole, shown and hidden as one.</summary>
    [Content(Required = true)]
    public Transform? VisualRoot;
    /// <summary>The arrow's shape inside it (tip at its origin, pointing down), moved and turned.</summary>
    [Content(Required = true)]
    public Transform? ArrowRoot;
    /// <summary>A marker kept at the point the arrow stands for.</summary>
    [Content(Required = true)]
    public Transform? VisibilityTester;
    [Content]
    public float PointingHeightMin = 1.5f;
    [Content]
    public float PointingHeightMax = 3f;
    /// <summary>Height term of the far arrow; it stands at <see cref="FarHeight"/> in the end.</summary>
    [Content]
    public float TargetingHeight = 0.5f;
    [Content]
    public float TargetingDistance = 2.5f;
    /// <summary>Radians per second of the bobbing's sine.</summary>
    [Content]
    public float AnimationSpeed = 2f;

    private Transform? _target;
    private Vector3 _overridePos;
    private Transform? _prevTarget;
    private Transform? _player;
    private bool _visible;
    private bool _inCoolDown;
    private float _lastTargetSet = float.MinValue;

    /// <summary>The target is near the farmer (the arrow bobs over it).</summary>
    public bool Visible => _visible;

    /// <summary>The pause after a change of target.</summary>
    public bool InCoolDown => _inCoolDown;

    public Transform? Target => _target;

    /// <summary>The point the arrow stands for: the override when set, else the target's position.</summary>
    public Vector3 TargetPoint => _overridePos.magnitude > 0.01f ? _overridePos : _target != null ? _target.Position : Vector3.zero;

    /// <summary>Whether the arrow is on screen this frame.</summary>
    public bool Shown => VisualRoot != null && VisualRoot.SceneObject.ActiveSelf;

    /// <summary>Points at <paramref name="target"/> (or over the point (x, y, z) when that is longer than 0.01); none hides it.</summary>
    public void SetTarget(Transform? target, float x, float y, float z)
    {
        if (target != _prevTarget)
        {
            VisualRoot?.SceneObject.SetActive(false);
            _lastTargetSet = GameTime.Time;
            _prevTarget = target;
        }
        _target = target;
        _overridePos = new Vector3(x, y, z);
        if (target != null && VisibilityTester != null) VisibilityTester.Position = TargetPoint;
    }

    protected override void LateUpdate()
    {
        float now = GameTime.Time;
        _inCoolDown = now <= _lastTargetSet + CoolDownSeconds;
        bool inMiniGame = GameController.Instance?.IsInMiniGame == true;
        bool hasTarget = _target != null && _target.IsAlive;
        VisualRoot?.SceneObject.SetActive(hasTarget && !_inCoolDown && !inMiniGame);
        if (!hasTarget || VisualRoot == null || ArrowRoot == null) return;
        _player ??= GameController.Instance?.Player?.Transform;
        if (_player == null) return;

        var point = TargetPoint;
        var d = point - _player.Position;
        _visible = new Vector3(d.x, 0f, d.z * 0.5f).magnitude <= NearDistance;
        if (_visible)
        {
            float lift = TutoManager.Instance?.TargetTreeOrBarn == true ? TreeOrBarnLift : 0f;
            float blend = (MathF.Sin(now * AnimationSpeed) + 1f) / 2f;
            ArrowRoot.LocalPosition = new Vector3(0f, Maths.Lerp(PointingHeightMin + lift, PointingHeightMax + lift, blend), 0f);
            VisualRoot.Position = point;
            VisualRoot.Rotation = Quaternion.identity;
            var camera = CameraRig.Instance?.Camera;
            if (camera != null)
            {
                var look = ArrowRoot.Position - camera.Transform.Position;
                look.y = 0f;
                if (look.sqrMagnitude > 1e-6f) ArrowRoot.Rotation = Quaternion.LookRotation(look.normalized);
            }
        }
        else
        {
            var flat = new Vector3(d.x, 0f, d.z);
            var direction = flat.sqrMagnitude > 1e-6f ? flat.normalized : Vector3.forward;
            var at = _player.Position + direction * TargetingDistance;
            VisualRoot.Position = new Vector3(at.x, FarHeight, at.z);
            ArrowRoot.LocalPosition = Vector3.zero;
            VisualRoot.LookAt(point);
            ArrowRoot.LocalRotation = Quaternion.Euler(-90f, 0f, 0f);
        }
    }
}
