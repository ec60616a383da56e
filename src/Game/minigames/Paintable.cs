using System.Collections;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// A mesh painted through its vertex colours: a brush adds colour near a point with a falloff toward its edge, the whole
/// surface can be filled or emptied, and the painted share is measured. It paints a private copy of the mesh, so the
/// shared mesh is never changed; nothing is saved.
/// </summary>
public class Paintable : Behaviour
{
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private Vector3[] _verticeList = [];
    private Color[] _colors = [];
    private bool _initialized;

    public Material? OriginalMaterial { get; private set; }

    public IReadOnlyList<Color> Colors => _colors;

    public Mesh? Mesh => _mesh;

    protected override void Start() => Fetch();

    private void Fetch()
    {
        if (_initialized) return;
        _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshRenderer?.Mesh != null)
        {
            _mesh = _meshRenderer.Mesh.Copy();
            _meshRenderer.Mesh = _mesh;
        }
        _initialized = true;
    }

    /// <summary>A fresh, unpainted surface.</summary>
    public void Init()
    {
        Fetch();
        OriginalMaterial = _meshRenderer?.SharedMaterial;
        // The surface draws in its material's colour and hides what the brush has painted.
        _meshRenderer?.Material.SetFloat(MaterialKey.PaintCutoffProperty, 0.5f);
        if (_mesh == null)
        {
            Log.Warning($"{SceneObject.Name} has no mesh to paint");
            _verticeList = [];
            _colors = [];
            return;
        }
        _verticeList = _mesh.Vertices;
        _colors = new Color[_verticeList.Length];
        Upload();
    }

    /// <summary>The share of vertices painted (red at least 0.5); 0 for a surface without vertices.</summary>
    public float Completion
    {
        get
        {
            if (_colors.Length == 0) return 0f;
            int unpainted = 0;
            foreach (var c in _colors)
                if (c.r < 0.5f) unpainted++;
            return (_colors.Length - unpainted) / (float)_colors.Length;
        }
    }

    /// <summary>The brush at a world point, its radius in the mesh's own units; returns the total rise of red.</summary>
    public float Paint(Vector3 center, float radius, Color color, float intensity)
    {
        var brush = color * intensity;
        var local = Transform.InverseTransformPoint(center);
        float r2 = radius * radius, gained = 0f;
        for (int i = 0; i < _verticeList.Length && i < _colors.Length; i++)
        {
            float d2 = (_verticeList[i] - local).sqrMagnitude;
            if (!(d2 < r2)) continue;
            var old = _colors[i];
            var now = ClampColor(old + brush * (1f - d2 / r2));
            gained += now.r - old.r;
            _colors[i] = now;
        }
        Upload();
        return gained;
    }

    /// <summary>The erasing brush, its centre a point of the mesh's own space.</summary>
    public void RemovePaint(Vector3 center, float radius, Color color, float intensity)
    {
        var brush = color * intensity;
        float r2 = radius * radius;
        for (int i = 0; i < _verticeList.Length && i < _colors.Length; i++)
        {
            float d2 = (_verticeList[i] - center).sqrMagnitude;
            if (d2 < r2) _colors[i] = FloorColor(_colors[i] - brush * (1f - d2 / r2));
        }
        Upload();
    }

    public void Fill(Color color, float intensity)
    {
        var add = color * intensity;
        for (int i = 0; i < _colors.Length; i++) _colors[i] = ClampColor(_colors[i] + add);
        Upload();
    }

    public void Remove(Color color, float intensity)
    {
        var sub = color * intensity;
        for (int i = 0; i < _colors.Length; i++) _colors[i] = FloorColor(_colors[i] - sub);
        Upload();
    }

    public void SmoothFill(Color color) => StartRoutine(Smooth(() => Fill(color, 0.1f)));

    public void SmoothRemove(Color color) => StartRoutine(Smooth(() => Remove(color, 0.1f)));

    private static IEnumerator Smooth(Action step)
    {
        for (int i = 0; i < 10; i++)
        {
            step();
            float until = GameTime.UnscaledTime + 0.05f;
            while (GameTime.UnscaledTime < until) yield return null;
        }
    }

    public static Color ClampColor(Color c) => new(Math.Min(1f, c.r), Math.Min(1f, c.g), Math.Min(1f, c.b), Math.Min(1f, c.a));

    public static Color FloorColor(Color c) => new(Math.Max(0f, c.r), Math.Max(0f, c.g), Math.Max(0f, c.b), Math.Max(0f, c.a));

    private void Upload()
    {
        if (_mesh != null) _mesh.Colors = _colors;
    }
}
