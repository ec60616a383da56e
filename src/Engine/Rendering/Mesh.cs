namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals and colours. Built-in primitives are unit sized and centred on the origin
/// (the plane lies flat, facing up). Change the arrays through the setters so renderers notice.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Bounds _bounds;

    public string Name { get; set; } = "Mesh";
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value; RecalculateBounds(); Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value; Version++; } }
    public int[] Triangles { get => _triangles; set { _triangles = value; Version++; } }
    public Bounds Bounds => _bounds;
    public int VertexCount => _vertices.Length;

    /// <summary>A copy with its own arrays (for per-object vertex colours).</summary>
    public Mesh Copy() => new()
    {
        Name = Name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _colors = (Color[])_colors.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _bounds = _bounds,
    };

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Flat normals: each triangle's vertices get its face normal (vertices are split as needed).</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            Vector3 a = _vertices[_triangles[i]], b = _vertices[_triangles[i + 1]], c = _vertices[_triangles[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            normals[_triangles[i]] += n;
            normals[_triangles[i + 1]] += n;
            normals[_triangles[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = normals[i].normalized;
        Normals = normals;
    }

    private static readonly Dictionary<PrimitiveType, Mesh> _primitives = new();

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        if (_primitives.TryGetValue(type, out var mesh)) return mesh;
        var builder = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: builder.AddBox(Vector3.zero, Vector3.one, Color.white); break;
            case PrimitiveType.Plane: builder.AddQuad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), Color.white); break;
            case PrimitiveType.Sphere: builder.AddSphere(Vector3.zero, 0.5f, 16, 12, Color.white); break;
            case PrimitiveType.Cylinder: builder.AddCylinder(Vector3.zero, 0.5f, 0.5f, 1f, 20, Color.white); break;
            case PrimitiveType.Cone: builder.AddCylinder(Vector3.zero, 0.5f, 0f, 1f, 20, Color.white); break;
            case PrimitiveType.Capsule: builder.AddCapsule(Vector3.zero, 0.5f, 2f, 16, Color.white); break;
        }
        mesh = builder.ToMesh();
        mesh.Name = type.ToString();
        return _primitives[type] = mesh;
    }

    /// <summary>Reads a primitive by name for content ("Cube", "Sphere", ...); null for other names.</summary>
    public static Mesh? FromName(string name) =>
        Enum.TryParse<PrimitiveType>(name, ignoreCase: true, out var type) ? Primitive(type) : null;
}
