namespace SunnyParcels.Engine.Physics;

/// <summary>
/// The triangles of a mesh as a surface (not a solid): queries meet the triangles themselves, so a small sphere wholly
/// inside a closed mesh does not overlap it. World vertices are cached until the transform or the mesh changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _world = [];
    private int _cachedTransform = -1, _cachedMesh = -1;
    private Mesh? _cachedFor;

    public Mesh? SharedMesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }

    internal override int ShapeCount => _mesh == null ? 0 : _mesh.Triangles.Length / 3;

    private void Refresh()
    {
        var t = Transform;
        if (_mesh == null) return;
        if (_cachedFor == _mesh && _cachedTransform == t.Version && _cachedMesh == _mesh.Version && _world.Length == _mesh.Vertices.Length) return;
        var vertices = _mesh.Vertices;
        if (_world.Length != vertices.Length) _world = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) _world[i] = t.TransformPoint(vertices[i]);
        _cachedFor = _mesh;
        _cachedTransform = t.Version;
        _cachedMesh = _mesh.Version;
    }

    internal override Bounds ComputeBounds()
    {
        Refresh();
        if (_mesh == null || _world.Length == 0) return new Bounds(Transform.Position, Vector3.zero);
        var b = new Bounds(_world[0], Vector3.zero);
        foreach (var v in _world) b.Encapsulate(v);
        return b;
    }

    internal override Shape GetShape(int index)
    {
        Refresh();
        var tris = _mesh!.Triangles;
        return Shape.Triangle(_world[tris[index * 3]], _world[tris[index * 3 + 1]], _world[tris[index * 3 + 2]]);
    }
}
