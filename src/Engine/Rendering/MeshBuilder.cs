namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Builds low-poly meshes from boxes, quads, spheres, cylinders and capsules with flat colours. Every triangle turns
/// clockwise seen from the side it faces, the side its normal points to: the window does not draw the other side.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _triangles.Add(a); _triangles.Add(b); _triangles.Add(c); }

    /// <summary>A flat quad; corners in clockwise order seen from the side it faces.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a).normalized;
        int i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.x, y * h.y, z * h.z);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // left
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // right
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // front (+z)
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // back (-z)
    }

    /// <param name="lowestPolar">How far down from the top pole the rings go, in radians: π for a whole sphere, less
    /// for an open cap.</param>
    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color, float lowestPolar = MathF.PI)
    {
        int start = _vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, phi = v * lowestPolar;
            for (int s = 0; s <= segments; s++)
            {
                float theta = (float)s / segments * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + n * radius, n, color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + stride;
                AddTriangle(a, b + 1, a + 1);
                AddTriangle(a, b, b + 1);
            }
    }

    /// <summary>A cylinder standing on y from center.y - height/2; a top radius of 0 makes a cone.</summary>
    public void AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, int segments, Color color)
    {
        float y0 = center.y - height * 0.5f, y1 = center.y + height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float t0 = (float)s / segments * MathF.PI * 2f, t1 = (float)(s + 1) / segments * MathF.PI * 2f;
            var d0 = new Vector3(MathF.Sin(t0), 0f, MathF.Cos(t0));
            var d1 = new Vector3(MathF.Sin(t1), 0f, MathF.Cos(t1));
            Vector3 b0 = center + d0 * bottomRadius, b1 = center + d1 * bottomRadius;
            Vector3 u0 = center + d0 * topRadius, u1 = center + d1 * topRadius;
            b0.y = b1.y = y0;
            u0.y = u1.y = y1;
            float slope = (bottomRadius - topRadius) / height;
            Vector3 n0 = new Vector3(d0.x, slope, d0.z).normalized, n1 = new Vector3(d1.x, slope, d1.z).normalized;
            int i = AddVertex(b0, n0, color);
            AddVertex(u0, n0, color);
            AddVertex(u1, n1, color);
            AddVertex(b1, n1, color);
            AddTriangle(i, i + 2, i + 1);
            AddTriangle(i, i + 3, i + 2);
            // caps
            int c0 = AddVertex(new Vector3(center.x, y0, center.z), Vector3.down, color);
            AddVertex(b1, Vector3.down, color);
            AddVertex(b0, Vector3.down, color);
            AddTriangle(c0, c0 + 1, c0 + 2);
            if (topRadius > 0f)
            {
                int c1 = AddVertex(new Vector3(center.x, y1, center.z), Vector3.up, color);
                AddVertex(u0, Vector3.up, color);
                AddVertex(u1, Vector3.up, color);
                AddTriangle(c1, c1 + 1, c1 + 2);
            }
        }
    }

    /// <summary>A capsule standing on y, <paramref name="height"/> tall including its round ends.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int segments, Color color)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = segments / 2;
        int start = _vertices.Count;
        for (int r = 0; r <= rings + 1; r++)
        {
            // rings/2 rows for the top cap, then the same for the bottom, joined by the straight middle
            int cap = rings / 2;
            float phi = r <= cap ? (float)r / cap * MathF.PI * 0.5f : MathF.PI * 0.5f + (float)(r - cap - 1) / cap * MathF.PI * 0.5f;
            float offset = r <= cap ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = (float)s / segments * MathF.PI * 2f;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(center + n * radius + new Vector3(0f, offset, 0f), n, color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + stride;
                AddTriangle(a, b + 1, a + 1);
                AddTriangle(a, b, b + 1);
            }
    }

    /// <summary>Adds another mesh's triangles, moved by a transform of position, rotation and scale, in one colour (or its own).</summary>
    public void AddMesh(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null)
    {
        int start = _vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vector3 n = i < mesh.Normals.Length ? rotation * mesh.Normals[i] : Vector3.up;
            Color c = color ?? (i < mesh.Colors.Length ? mesh.Colors[i] : Color.white);
            AddVertex(position + rotation * Vector3.Scale(scale, mesh.Vertices[i]), n.normalized, c);
        }
        foreach (int t in mesh.Triangles) _triangles.Add(start + t);
    }

    public Mesh ToMesh()
    {
        var mesh = new Mesh
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        return mesh;
    }
}
