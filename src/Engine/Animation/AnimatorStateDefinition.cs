namespace SunnyParcels.Engine.Animation;

/// <summary>A named state: its clip length in seconds, playback speed, looping, and events.</summary>
public sealed class AnimatorStateDefinition
{
    public string Name { get; set; } = "";
    public float Length { get; set; } = 1f;
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/> (e.g. "Speed"); none when empty.</summary>
    public string? SpeedParameter { get; set; }
    public bool Loop { get; set; } = true;
    public List<AnimationEventDefinition> Events { get; set; } = new();
}
