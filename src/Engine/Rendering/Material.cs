namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name and named colour and float properties. The main colour is "_Color".
/// Renderers share a material unless one asks for its own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors;
    // Made at the first float set: most materials (every renderer's own copy for its colour) have none.
    private Dictionary<string, float>? _floats;

    public Material(string shader = "Lit")
    {
        Shader = shader;
        _colors = new(StringComparer.Ordinal) { ["_Color"] = Color.white };
    }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        _colors = new(source._colors, StringComparer.Ordinal);
        if (source._floats is { Count: > 0 } floats) _floats = new(floats, StringComparer.Ordinal);
    }

    public string Name { get; set; } = "Material";
    /// <summary>"Lit" (directional light and ambient), "Unlit", or a custom shader the renderer knows.</summary>
    public string Shader { get; set; }
    /// <summary>Bumped on every change, for the renderer's caches.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.white;
    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { (_floats ??= new(StringComparer.Ordinal))[name] = value; Version++; }
    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats?.ContainsKey(name) == true;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => (IReadOnlyDictionary<string, float>?)_floats ?? System.Collections.ObjectModel.ReadOnlyDictionary<string, float>.Empty;

    public override string ToString() => $"{Name} ({Shader})";
}
