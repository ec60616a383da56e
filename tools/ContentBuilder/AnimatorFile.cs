using SunnyParcels.Engine.Animation;

namespace SunnyParcels.ContentBuilder;

/// <summary>An animator controller in content/animators/{Name}.json, the name an <c>Animator</c>'s Controller takes.</summary>
public sealed class AnimatorFile(string name, Func<Fields<AnimatorController>> build)
{
    private Fields<AnimatorController>? _definition;

    public string Name { get; } = name;

    public Fields<AnimatorController> Definition => _definition ??= build();
}
