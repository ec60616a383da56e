using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;

namespace SunnyParcels.Game;

/// <summary>
/// The farmer's fishing pose, read from his animator: in "Fishing" the rod arm is held out, and leans back, shaking a
/// little, while the duel runs (the game sets "Duel" each frame of it); in "Store" the other arm comes up to put the
/// catch away. In any other state both arms ease back to where the model has them.
/// </summary>
public class FarmerFishingPose : Behaviour
{
    public const string FishingState = "Fishing", StoreState = "Store", DuelTrigger = "Duel";

    [Content]
    public Animator? Animator;
    /// <summary>The arm that holds the rod.</summary>
    [Content]
    public Transform? RodArm;
    /// <summary>The arm that takes the catch.</summary>
    [Content]
    public Transform? StoreArm;
    /// <summary>The rod arm's local angles while fishing.</summary>
    [Content]
    public Vector3 RodArmPose = new(-70f, 0f, 10f);
    /// <summary>The other arm's local angles while the catch is put away.</summary>
    [Content]
    public Vector3 StoreArmPose = new(-60f, 0f, -35f);
    /// <summary>How far (degrees) the rod arm leans back during the duel.</summary>
    [Content]
    public float DuelLean = 15f;
    /// <summary>How long the duel's lean lasts after the last frame of the duel.</summary>
    public const float DuelHold = 0.2f;
    /// <summary>How fast the arms follow their pose (per second).</summary>
    [Content]
    public float PoseSpeed = 10f;

    private Quaternion _rodRest = Quaternion.identity, _storeRest = Quaternion.identity;
    private bool _captured;
    private float _duelHold;

    protected override void Awake() => Capture();

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        if (RodArm != null) _rodRest = RodArm.LocalRotation;
        if (StoreArm != null) _storeRest = StoreArm.LocalRotation;
    }

    protected override void LateUpdate() => Pose(GameTime.DeltaTime);

    /// <summary>One step of the pose over <paramref name="dt"/> seconds.</summary>
    /// <remarks>Leaning back is a positive x angle: the arm held out forward is at a negative one.</remarks>
    public void Pose(float dt)
    {
        Capture();
        var animator = Animator;
        string state = animator != null && animator.IsAlive && animator.LayerCount > 0 ? animator.GetCurrentStateInfo(0).Name : "";
        bool fishing = state is FishingState or StoreState;
        if (animator != null && animator.IsAlive && animator.HasParameter(DuelTrigger) && animator.GetBool(DuelTrigger))
        {
            // Nothing in the state machine takes the duel's trigger: the pose does, each frame the duel runs.
            animator.ResetTrigger(DuelTrigger);
            if (state == FishingState) _duelHold = DuelHold;
        }
        else _duelHold = Math.Max(0f, _duelHold - Math.Max(dt, 0f));
        float lean = _duelHold > 0f ? DuelLean + 3f * MathF.Sin(GameTime.Time * 25f) : 0f;
        float t = 1f - MathF.Exp(-PoseSpeed * Math.Max(dt, 0f));
        if (RodArm != null && RodArm.IsAlive)
        {
            var target = fishing ? Quaternion.Euler(RodArmPose + new Vector3(lean, 0f, 0f)) : _rodRest;
            RodArm.LocalRotation = Quaternion.Slerp(RodArm.LocalRotation, target, t);
        }
        if (StoreArm != null && StoreArm.IsAlive)
        {
            var target = state == StoreState ? Quaternion.Euler(StoreArmPose) : _storeRest;
            StoreArm.LocalRotation = Quaternion.Slerp(StoreArm.LocalRotation, target, t);
        }
    }
}
