namespace SunnyParcels.Engine;

/// <summary>The base of every collider. Shapes, queries and triggers live in the physics world.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
}
