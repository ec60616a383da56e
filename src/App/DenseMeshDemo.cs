using SunnyParcels.Engine;

namespace SunnyParcels.App;

/// <summary>
/// A check of big meshes (--scene DenseMeshDemo): one flat grid of 350 x 200 = 70,000 vertices facing the camera,
/// more than 16-bit indices can address. Its first half of vertices (the bottom rows) is red, the second half (the
/// top rows) blue; drawn whole, the picture is red below and blue above, up to the top rows.
/// </summary>
public sealed class DenseMeshDemo : Behaviour
{
    public int Columns = 350, Rows = 200;
    public float Width = 8f, Height = 14f;

    protected override void Start()
    {
        var vertices = new Vector3[Columns * Rows];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        var red = new Color(0.9f, 0.1f, 0.1f);
        var blue = new Color(0.1f, 0.2f, 0.9f);
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                int i = r * Columns + c;
                vertices[i] = new Vector3(-Width / 2 + Width * c / (Columns - 1), -Height / 2 + Height * r / (Rows - 1), 0f);
                normals[i] = new Vector3(0f, 0f, -1f);
                colors[i] = i < vertices.Length / 2 ? red : blue;
            }
        var triangles = new List<int>((Columns - 1) * (Rows - 1) * 12);
        for (int r = 0; r + 1 < Rows; r++)
            for (int c = 0; c + 1 < Columns; c++)
            {
                int a = r * Columns + c, b = a + 1, d = a + Columns, e = d + 1;
                // Both windings, so the grid shows whichever way the renderer culls.
                triangles.AddRange([a, d, b, b, d, e, a, b, d, b, e, d]);
            }
        var mesh = new Mesh { Vertices = vertices, Normals = normals, Colors = colors, Triangles = [.. triangles] };
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Unlit");
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
    }
}
