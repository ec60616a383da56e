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
    /// <summary>
    /// Whether both sides of the triangles are drawn: for open surfaces (a plane, a dome) whose back can be seen.
    /// Closed meshes leave it off, and the renderer skips the faces turned away from the camera.
    /// </summary>
    public bool DoubleSided { get; set; }
    public int VertexCount => _vertices.Length;

    /// <summary>A copy with its own arrays (for per-object vertex colours).</summary>
    public Mesh Copy() => new()
    {
        Name = Name,
        DoubleSided = DoubleSided,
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

    // Built once and shared: the primitives by name, and the same shapes with fewer segments ("Sphere:8").
    private static readonly Dictionary<string, Mesh> _primitives = new(StringComparer.Ordinal);

    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Primitive(PrimitiveType type) => Shape(type, 0);

    /// <summary>
    /// The shared mesh of a primitive with <paramref name="segments"/> around (0: the primitive's own count), for
    /// small or distant parts that do not need round silhouettes. Boxes and planes have no segments.
    /// </summary>
    public static Mesh Shape(PrimitiveType type, int segments)
    {
        if (type is PrimitiveType.Cube or PrimitiveType.Plane) segments = 0;
        else if (type == PrimitiveType.Capsule && segments != 0) segments = Math.Max(4, segments);
        string key = segments == 0 ? type.ToString() : $"{type}:{segments}";
        if (_primitives.TryGetValue(key, out var mesh)) return mesh;
        var builder = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: builder.AddBox(Vector3.zero, Vector3.one, Color.white); break;
            case PrimitiveType.Plane: builder.AddQuad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), Color.white); break;
            case PrimitiveType.Sphere: builder.AddSphere(Vector3.zero, 0.5f, segments == 0 ? 16 : segments, segments == 0 ? 12 : Math.Max(2, segments * 3 / 4), Color.white); break;
            case PrimitiveType.Cylinder: builder.AddCylinder(Vector3.zero, 0.5f, 0.5f, 1f, segments == 0 ? 20 : segments, Color.white); break;
            case PrimitiveType.Cone: builder.AddCylinder(Vector3.zero, 0.5f, 0f, 1f, segments == 0 ? 20 : segments, Color.white); break;
            case PrimitiveType.Capsule: builder.AddCapsule(Vector3.zero, 0.5f, 2f, segments == 0 ? 16 : segments, Color.white); break;
            // The sphere's ring spacing over two thirds of its height.
            case PrimitiveType.Dome: builder.AddSphere(Vector3.zero, 0.5f, segments == 0 ? 16 : segments, segments == 0 ? 8 : Math.Max(2, segments / 2), Color.white, MathF.PI * 2f / 3f); break;
        }
        mesh = builder.ToMesh();
        mesh.Name = key;
        mesh.DoubleSided = type is PrimitiveType.Plane or PrimitiveType.Dome; // a single quad; a cap open below
        return _primitives[key] = mesh;
    }

    /// <summary>
    /// Reads a primitive by name for content ("Cube", "Sphere", ...), optionally with its segments after a colon
    /// ("Sphere:8", 3 to 64); null for other names.
    /// </summary>
    public static Mesh? FromName(string name)
    {
        int colon = name.IndexOf(':');
        string kind = colon < 0 ? name : name[..colon];
        if (!Enum.TryParse<PrimitiveType>(kind, ignoreCase: true, out var type) || int.TryParse(kind, out _)) return null;
        if (colon < 0) return Primitive(type);
        if (!int.TryParse(name.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int segments)
            || segments is < 3 or > 64) return null;
        return Shape(type, segments);
    }
}
