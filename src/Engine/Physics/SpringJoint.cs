namespace SunnyParcels.Engine.Physics;

/// <summary>
/// Pulls the rigid body on this object towards <see cref="ConnectedBody"/> (or the world point
/// <see cref="ConnectedAnchor"/> when there is none) once they are further apart than <see cref="MaxDistance"/>,
/// and pushes them apart when closer than <see cref="MinDistance"/>.
/// </summary>
public sealed class SpringJoint : Component
{
    public SpringJoint() { PhysicsWorld.Install(); }

    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>Local point on this body where the spring attaches.</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>World point (or a local point of <see cref="ConnectedBody"/>) where the other end attaches.</summary>
    public Vector3 ConnectedAnchor { get; set; }
    public float Spring { get; set; } = 10f;
    public float Damper { get; set; } = 0.2f;
    public float MinDistance { get; set; }
    public float MaxDistance { get; set; }
    internal long Sequence;

    internal void Apply(float dt)
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body == null || !SceneObject.ActiveInHierarchy) return;
        Vector3 a = Transform.TransformPoint(Anchor);
        Vector3 b = ConnectedBody != null && ConnectedBody.IsAlive ? ConnectedBody.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
        Vector3 delta = b - a;
        float distance = delta.magnitude;
        if (distance < 1e-6f) return;
        Vector3 dir = delta / distance;
        float stretch = distance > MaxDistance ? distance - MaxDistance : distance < MinDistance ? distance - MinDistance : 0f;
        Vector3 otherVelocity = ConnectedBody != null && ConnectedBody.IsAlive ? ConnectedBody.Velocity : Vector3.zero;
        float closing = Vector3.Dot(otherVelocity - body.Velocity, dir);
        float force = Spring * stretch + (stretch != 0f ? Damper * closing : 0f);
        if (force == 0f) return;
        if (!body.IsKinematic) body.AddForce(dir * force * (dt / GameTime.FixedDeltaTime));
        if (ConnectedBody != null && ConnectedBody.IsAlive && !ConnectedBody.IsKinematic) ConnectedBody.AddForce(-dir * force * (dt / GameTime.FixedDeltaTime));
    }
}
