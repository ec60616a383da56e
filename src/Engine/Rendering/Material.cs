namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name and named colour and float properties. The main colour is "_Color".
/// Renderers share a material unless one asks for its own copy.
/// </summary>
public sealed class Material
{
    private const string MainColor = "_Color";

    // The main colour, while the material has no other: most materials (every renderer's own copy for its colour)
    // have none, and need no table.
    private Color _main = Color.white;
    // Every colour by name, "_Color" first: made at the first colour of another name, or when all are asked for.
    private Dictionary<string, Color>? _colors;
    // Made at the first float set, for the same reason.
    private Dictionary<string, float>? _floats;

    public Material(string shader = "Lit") => Shader = shader;

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        _main = source._main;
        if (source._colors != null) _colors = new(source._colors, StringComparer.Ordinal);
        if (source._floats is { Count: > 0 } floats) _floats = new(floats, StringComparer.Ordinal);
    }

    public string Name { get; set; } = "Material";
    /// <summary>"Lit" (directional light and ambient), "Unlit", or a custom shader the renderer knows.</summary>
    public string Shader { get; set; }
    /// <summary>Bumped on every change, for the renderer's caches.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(MainColor); set => SetColor(MainColor, value); }

    public Color GetColor(string name)
    {
        if (_colors != null) return _colors.TryGetValue(name, out var c) ? c : Color.white;
        return name == MainColor ? _main : Color.white;
    }

    public void SetColor(string name, Color value)
    {
        if (_colors == null && name == MainColor) _main = value;
        else AllColors()[name] = value;
        Version++;
    }

    private Dictionary<string, Color> AllColors() => _colors ??= new(StringComparer.Ordinal) { [MainColor] = _main };

    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) { (_floats ??= new(StringComparer.Ordinal))[name] = value; Version++; }
    public bool HasProperty(string name) => (_colors?.ContainsKey(name) ?? name == MainColor) || _floats?.ContainsKey(name) == true;
    public IReadOnlyDictionary<string, Color> Colors => AllColors();
    public IReadOnlyDictionary<string, float> Floats => (IReadOnlyDictionary<string, float>?)_floats ?? System.Collections.ObjectModel.ReadOnlyDictionary<string, float>.Empty;

    public override string ToString() => $"{Name} ({Shader})";
}
