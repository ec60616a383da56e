namespace SunnyParcels.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the fixed step (mass counts).</summary>
    Force,
    /// <summary>An acceleration over the fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>A momentum change at once (mass counts).</summary>
    Impulse,
    /// <summary>A velocity change at once (mass ignored).</summary>
    VelocityChange,
}
