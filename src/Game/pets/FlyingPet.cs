/*
 * Gives a following pet a flying height on top of the base class's steering along the ground. Each
 * frame the base update works out the distance and speed factor and runs the following step, which
 * turns that factor into a height for VisualRoot alone. Whether the pet counts as flying is read
 * back from that height afterwards, so the following step acts on the previous frame's answer.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.Physics;

namespace SunnyParcels.Game;

/// <summary>
/// A pet that flies after the farmer (the parrot): it cruises at its flying height with a light bobbing, comes down
/// as it nears the farmer, lands on the ground, and never lands on anything that is not ground.
/// </summary>
public class FlyingPet : PetController
{
    public const float WALKING_HEIGHT = 0f;
    public const float ASCENDING_THRESHOLD = 0.3f;
    public const float DESCENDING_THRESHOLD = 0.8f;
    public const float ClimbSpeed = 5f;

    [Content] public Collider? MainCollider;
    [Content] public float FlyingHeight = 1.4f;
    [Content] public int LayerMask = -1;
    [Content] public float Modulation = 0.1f;

    private bool _isFlying;
    private float _floorHeight;
    private bool _canLand = true;
    /// <summary>
    /// The speed set on the pet, kept apart because BaseSpeed is rewritten every frame; doubling
    /// BaseSpeed itself would compound.
    /// </summary>
    private float _baseSpeed;

    public bool IsFlying => _isFlying;
    public bool CanLand => _canLand;

    protected override void Start()
    {
        _baseSpeed = BaseSpeed;
        if (!_initialized) Init(GameController.Instance?.Player);
    }

    protected override void PetUpdate()
    {
        if (!_initialized) return;
        // Set before the base update, which moves the pet by BaseSpeed: 15 becomes 30 while the
        // farmer rides.
        BaseSpeed = _hooman != null && _hooman.IsOnbike ? 2f * _baseSpeed : _baseSpeed;
        base.PetUpdate();
        if (VisualRoot != null) _isFlying = VisualRoot.LocalPosition.y > _floorHeight + 0.3f;
    }

    protected override void UpdateStateFollowing()
    {
        if (_hooman == null) return;
        _targetPos = _hoomanRelativeTargetPos is { } offset ? _hooman.Transform.Position + offset : null;
        if (_distToHooman <= DistToPlayer)
        {
            // Near the farmer but still in the air, the pet stays in this state, since roaming
            // never steps the height down.
            if (!_isFlying)
            {
                SetState(State.Roaming);
                return;
            }
        }
        else if (_distToHooman > TPDistThreshold)
        {
            PopInBesideHooman();
            return;
        }
        ComputeHeight();
        SetFlyingPhysics(_isFlying);
    }

    /// <summary>Flying, the pet passes through things; walking, it is a solid body again.</summary>
    private void SetFlyingPhysics(bool flying)
    {
        if (MainCollider != null) MainCollider.IsTrigger = flying;
        if (Rigidbody != null)
        {
            Rigidbody.IsKinematic = flying;
            Rigidbody.UseGravity = !flying;
        }
    }

    /// <summary>One step of the model's height toward cruising, bobbing or landing.</summary>
    public void ComputeHeight()
    {
        if (VisualRoot == null) return;
        float h0 = VisualRoot.LocalPosition.y;
        // With the default distances, 1.5 from the farmer gives a speed factor of 0.55, so t is
        // 0.5 and the height 0.7.
        float t = Maths.InverseLerp(ASCENDING_THRESHOLD, DESCENDING_THRESHOLD, _speedMultiplier);
        float a = Maths.Lerp(WALKING_HEIGHT, FlyingHeight, t);
        if (t > 0.3f) a = MathF.Max(0f, a + Modulation * (2f * Maths.PerlinNoise(0.69f, GameTime.Time * 0.7f) - 1f));
        // Cleared before the probe, so finding nothing below counts as no place to land.
        _canLand = false;
        _floorHeight = 0f;
        bool overOther = false;
        if (Physics.SphereCast(VisualRoot.Position + Vector3.up * 2f, 0.3f, Vector3.down, out var hit, 10f, LayerMask, QueryTriggerInteraction.Ignore))
        {
            if (hit.Collider.SceneObject.Layer == Layers.NameToLayer("Ground"))
            {
                _canLand = true;
                _floorHeight = hit.Point.y;
            }
            else
            {
                // Over anything but ground the pet keeps at least its cruising height, however
                // slow it is.
                a = MathF.Max(FlyingHeight, a);
                overOther = true;
            }
        }
        if (!overOther)
        {
            if (!_canLand) a = MathF.Max(FlyingHeight, a);
            else if (t <= 0.3f) a = _floorHeight;
        }
        float h = h0.RemoveJitters(a, ClimbSpeed);
        Animator?.SetFloat("Height", h);
        VisualRoot.LocalPosition = new Vector3(0f, h, 0f);
    }
}
