using System.Collections;
using SunnyParcels.Engine;

namespace SunnyParcels.ContentBuilder;

/// <summary>One object of a scene or template: its own values, components and children.</summary>
public sealed class Part
{
    private readonly List<IFields> _components = new();
    private readonly List<Part> _children = new();

    public Part(string name) { Name = name; }

    public string Name { get; set; }
    public string? Tag { get; set; }
    /// <summary>A layer name from content/layers.json, or a number.</summary>
    public object? Layer { get; set; }
    public bool Active { get; set; } = true;
    public Vector3? Position { get; set; }
    /// <summary>Euler degrees.</summary>
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    /// <summary>The object starts as a copy of this template.</summary>
    public TemplateFile? Template { get; set; }
    public Part? Parent { get; private set; }

    public IReadOnlyList<IFields> Components => _components;
    public IReadOnlyList<Part> Children => _children;

    /// <summary>Adds components and children (given as fields, parts or lists of them); nulls are left out.</summary>
    public Part Add(params object?[] items)
    {
        foreach (var item in items)
        {
            switch (item)
            {
                case null: break;
                case IFields c: _components.Add(c); break;
                case Part p:
                    if (p.Parent != null) throw new ContentBuildException($"\"{p.Name}\" is already a child of \"{p.Parent.Name}\"");
                    p.Parent = this;
                    _children.Add(p);
                    break;
                case IEnumerable list: Add(list.Cast<object?>().ToArray()); break;
                default: throw new ContentBuildException($"\"{Name}\": cannot add a {item.GetType().Name}");
            }
        }
        return this;
    }

    /// <summary>Makes the object start inactive.</summary>
    public Part Hidden()
    {
        Active = false;
        return this;
    }

    /// <summary>Replaces a child by another in the same place.</summary>
    public Part Replace(Part old, Part replacement)
    {
        int i = _children.IndexOf(old);
        if (i < 0) throw new ContentBuildException($"\"{old.Name}\" is not a child of \"{Name}\"");
        Add(replacement);
        _children.Remove(replacement);
        _children[i] = replacement;
        old.Parent = null;
        return this;
    }

    /// <summary>The descendant at a slash path of child names (the first child of each name, as the loader finds it).</summary>
    public Part Find(string path)
    {
        Part current = this;
        foreach (string name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            current = current._children.FirstOrDefault(c => c.Name == name)
                      ?? throw new ContentBuildException($"\"{PathName}\" has no \"{path}\"");
        return current;
    }

    /// <summary>The fields of this object's component of type <typeparamref name="T"/>.</summary>
    public Fields<T> Component<T>() where T : Component =>
        _components.OfType<Fields<T>>().FirstOrDefault() ?? throw new ContentBuildException($"\"{PathName}\" has no {typeof(T).Name}");

    /// <summary>True when the object has a component that is a <paramref name="type"/>, its own or its template's.</summary>
    public bool Has(Type type) =>
        _components.Any(c => c.IsComponent && type.IsAssignableFrom(c.Type)) || (Template?.Root.Has(type) ?? false);

    public Part Root => Parent?.Root ?? this;

    /// <summary>"/Root/Child/..." within its file.</summary>
    public string PathName => Parent == null ? "/" + Name : Parent.PathName + "/" + Name;

    public bool IsBelow(Part ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}
