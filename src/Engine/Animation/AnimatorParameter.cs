namespace SunnyParcels.Engine.Animation;

/// <summary>A named parameter of a controller with its starting value (bools and triggers: non-zero is set).</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float Default { get; set; }
}
