namespace SunnyParcels.ContentBuilder;

/// <summary>A template in content/templates/{Name}.json; its root is built on first use.</summary>
public sealed class TemplateFile(string name, Func<Part> build)
{
    private Part? _root;

    /// <summary>The name content refers to it by: its path under content/templates without ".json" ("Crops/WheatRipe").</summary>
    public string Name { get; } = name;

    public Part Root => _root ??= build();

    public override string ToString() => "template:" + Name;
}
