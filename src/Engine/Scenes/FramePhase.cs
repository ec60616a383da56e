namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// Points of the frame where engine systems (physics, tweens, renderers) hook in. A frame runs:
/// input poll; main-thread queue; fixed steps (FixedUpdate, then <see cref="FixedStep"/>); Start; Update;
/// routines; <see cref="Update"/>; LateUpdate; <see cref="LateUpdate"/>; render; end-of-frame routines;
/// <see cref="EndOfFrame"/>; deferred destroys.
/// </summary>
public enum FramePhase
{
    /// <summary>After every behaviour's FixedUpdate, inside each fixed step (physics, fixed-step tweens).</summary>
    FixedStep,
    /// <summary>After Update and the routines (tweens and delayed calls).</summary>
    Update,
    /// <summary>After every LateUpdate (late tweens).</summary>
    LateUpdate,
    /// <summary>After the end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,
}
