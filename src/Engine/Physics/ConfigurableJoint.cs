namespace SunnyParcels.Engine.Physics;

/// <summary>
/// Holds the rigid body on this object along the world's x, y and z axes relative to <see cref="ConnectedBody"/> (or to
/// the world when there is none): a locked axis keeps the offset the two had at the joint's first step, a limited one
/// keeps it within <see cref="LinearLimit"/> of that, a free one leaves it alone. Applied after the bodies move.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Vector3? _rest;

    public ConfigurableJoint() { PhysicsWorld.Install(); }

    public Rigidbody? ConnectedBody { get; set; }
    public ConfigurableJointMotion XMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion YMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion ZMotion { get; set; } = ConfigurableJointMotion.Free;
    /// <summary>How far a limited axis may move from its rest offset, in world units.</summary>
    public float LinearLimit { get; set; }
    internal long Sequence;

    /// <summary>Forgets the rest offset: the next step takes the present one.</summary>
    public void ResetRest() => _rest = null;

    /// <summary>Before the bodies move: the first step takes the rest offset.</summary>
    internal void TakeRest()
    {
        if (_rest != null || !SceneObject.ActiveInHierarchy) return;
        bool connected = ConnectedBody != null && ConnectedBody.IsAlive;
        _rest = Transform.Position - (connected ? ConnectedBody!.Transform.Position : Vector3.zero);
    }

    internal void Constrain()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body == null || body.IsKinematic || !SceneObject.ActiveInHierarchy) return;
        bool connected = ConnectedBody != null && ConnectedBody.IsAlive;
        Vector3 anchor = connected ? ConnectedBody!.Transform.Position : Vector3.zero;
        Vector3 anchorVelocity = connected ? ConnectedBody!.Velocity : Vector3.zero;
        Vector3 offset = Transform.Position - anchor;
        _rest ??= offset;
        Vector3 rest = _rest.Value;
        ref Vector3 v = ref body.VelocityRef;
        bool moved = false;
        for (int axis = 0; axis < 3; axis++)
        {
            var motion = axis == 0 ? XMotion : axis == 1 ? YMotion : ZMotion;
            if (motion == ConfigurableJointMotion.Free) continue;
            float limit = motion == ConfigurableJointMotion.Locked ? 0f : MathF.Max(0f, LinearLimit);
            float held = Math.Clamp(offset[axis], rest[axis] - limit, rest[axis] + limit);
            if (held == offset[axis] && motion == ConfigurableJointMotion.Limited) continue;
            offset[axis] = held;
            v[axis] = anchorVelocity[axis];
            moved = true;
        }
        if (moved) Transform.Position = anchor + offset;
    }
}
