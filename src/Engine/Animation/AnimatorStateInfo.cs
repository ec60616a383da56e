namespace SunnyParcels.Engine.Animation;

/// <summary>A snapshot of a layer's state: name, normalised time (whole loops included), clip length and speed.</summary>
public readonly struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
{
    public string Name { get; } = name;
    public float NormalizedTime { get; } = normalizedTime;
    public float Length { get; } = length;
    public float Speed { get; } = speed;
    public bool Loop { get; } = loop;
    public bool IsName(string stateName) => Name == stateName;
    public override string ToString() => $"{Name} @ {NormalizedTime:F3}";
}
