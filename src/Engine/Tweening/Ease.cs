namespace SunnyParcels.Engine.Tweening;

/// <summary>
/// Easing curves. Declaration order matters: settings screens list InOutQuad first, then every other member in this
/// order, leaving out <see cref="Unset"/> and the INTERNAL members (<see cref="Easing.MenuNames"/>).
/// </summary>
public enum Ease
{
    /// <summary>Takes <see cref="Tweens.DefaultEase"/> when the tween starts.</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    /// <summary>Uses the tween's amplitude (at least 1) and period (0 picks 0.3).</summary>
    InElastic,
    OutElastic,
    /// <summary>Period 0 picks 0.45.</summary>
    InOutElastic,
    /// <summary>Uses the tween's overshoot (1.70158 by default).</summary>
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    /// <summary>A linear ramp that blinks back to 0 as many times as the overshoot says (rounded, at least 1).</summary>
    Flash,
    InFlash,
    OutFlash,
    InOutFlash,
    /// <summary>Jumps to the end value at once.</summary>
    INTERNAL_Zero,
    /// <summary>The curve given to <c>SetEase(Func&lt;float, float&gt;)</c>.</summary>
    INTERNAL_Custom,
}
