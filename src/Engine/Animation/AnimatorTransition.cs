namespace SunnyParcels.Engine.Animation;

/// <summary>
/// A move from <see cref="From"/> ("Any" for any state) to <see cref="To"/> once every condition holds and, with
/// <see cref="HasExitTime"/>, the source has reached <see cref="ExitTime"/> (normalised). <see cref="Duration"/> is the
/// cross-fade, in source lengths or, with <see cref="FixedDuration"/>, seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "Any";
    public string To { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();
    public float Duration { get; set; }
    public bool FixedDuration { get; set; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
}
