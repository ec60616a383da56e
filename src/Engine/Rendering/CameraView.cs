namespace SunnyParcels.Engine.Rendering;

/// <summary>What one camera draws this frame, culled by layer and view volume and grouped for drawing.</summary>
public sealed class CameraView
{
    private readonly Dictionary<(Mesh, MaterialKey), MeshBatch> _batchByKey = new();

    public Camera Camera { get; internal set; } = null!;
    /// <summary>Batches with at least one copy this frame.</summary>
    public List<MeshBatch> Batches { get; } = new();
    public List<BlobShadow> Shadows { get; } = new();
    public List<SpriteRenderer> Sprites { get; } = new();
    public List<TextMesh> Texts { get; } = new();
    public List<LineRenderer> Lines { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public List<ParticleSystem> Particles { get; } = new();
    public int MeshCount { get; internal set; }

    internal void Clear()
    {
        foreach (var b in Batches) b.Matrices.Clear();
        Batches.Clear();
        Shadows.Clear();
        Sprites.Clear();
        Texts.Clear();
        Lines.Clear();
        Trails.Clear();
        Particles.Clear();
        MeshCount = 0;
    }

    internal void AddMesh(Mesh mesh, Material? material, in System.Numerics.Matrix4x4 world)
    {
        var key = (mesh, MaterialKey.Of(material));
        if (!_batchByKey.TryGetValue(key, out var batch)) _batchByKey[key] = batch = new MeshBatch(mesh, key.Item2);
        if (batch.Matrices.Count == 0) Batches.Add(batch);
        batch.Matrices.Add(world);
        MeshCount++;
    }

    /// <summary>Forgets batches of meshes no longer drawn (called now and then so the table does not grow forever).</summary>
    internal void Trim()
    {
        if (_batchByKey.Count < 4096) return;
        foreach (var k in _batchByKey.Where(p => p.Value.Matrices.Count == 0).Select(p => p.Key).ToList()) _batchByKey.Remove(k);
    }
}
