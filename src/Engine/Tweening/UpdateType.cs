namespace SunnyParcels.Engine.Tweening;

/// <summary>Which point of the frame advances a tween.</summary>
public enum UpdateType
{
    /// <summary>After Update and the routines.</summary>
    Normal,
    /// <summary>After LateUpdate.</summary>
    Late,
    /// <summary>Inside each fixed step, by the fixed step (for rigid bodies).</summary>
    Fixed,
}
