namespace SunnyParcels.Engine.Physics;

/// <summary>How a <see cref="ConfigurableJoint"/> lets its body move along one axis.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
