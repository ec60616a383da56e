namespace SunnyParcels.Engine.Animation;

/// <summary>Calls <see cref="Function"/> (see <see cref="AnimationEvents"/>) when the state passes normalised time <see cref="Time"/>.</summary>
public sealed class AnimationEventDefinition
{
    public float Time { get; set; }
    public string Function { get; set; } = "";
}
