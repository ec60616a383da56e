namespace SunnyParcels.ContentBuilder;

/// <summary>A scene in content/scenes/{Name}.json: its root objects in order.</summary>
public sealed class SceneFile(string name, Func<IReadOnlyList<Part>> build)
{
    private IReadOnlyList<Part>? _roots;

    public string Name { get; } = name;

    public IReadOnlyList<Part> Roots => _roots ??= build();
}
