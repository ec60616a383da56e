namespace SunnyParcels.Engine.Rendering;

/// <summary>What one camera draws this frame, culled by layer and view volume and grouped for drawing.</summary>
public sealed class CameraView
{
    private readonly Dictionary<(Mesh, MaterialKey), MeshBatch> _batchByKey = new();
    private readonly Dictionary<(Mesh, MaterialKey), MeshBatch> _throughByKey = new();

    public Camera Camera { get; internal set; } = null!;
    /// <summary>Batches with at least one copy this frame.</summary>
    public List<MeshBatch> Batches { get; } = new();
    /// <summary>Batches of renderers that show through what hides them (<see cref="Renderer.ShowsThrough"/>), apart from <see cref="Batches"/>.</summary>
    public List<MeshBatch> ShownThrough { get; } = new();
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
        foreach (var b in ShownThrough) b.Matrices.Clear();
        ShownThrough.Clear();
        Shadows.Clear();
        Sprites.Clear();
        Texts.Clear();
        Lines.Clear();
        Trails.Clear();
        Particles.Clear();
        MeshCount = 0;
    }

    internal void AddMesh(Mesh mesh, Material? material, in System.Numerics.Matrix4x4 world, bool showsThrough = false)
    {
        var key = (mesh, MaterialKey.Of(material));
        var table = showsThrough ? _throughByKey : _batchByKey;
        if (!table.TryGetValue(key, out var batch)) table[key] = batch = new MeshBatch(mesh, key.Item2);
        if (batch.Matrices.Count == 0) (showsThrough ? ShownThrough : Batches).Add(batch);
        batch.Matrices.Add(world);
        MeshCount++;
    }

    /// <summary>Forgets batches of meshes no longer drawn (called now and then so the table does not grow forever).</summary>
    internal void Trim()
    {
        foreach (var table in new[] { _batchByKey, _throughByKey })
        {
            if (table.Count < 4096) continue;
            foreach (var k in table.Where(p => p.Value.Matrices.Count == 0).Select(p => p.Key).ToList()) table.Remove(k);
        }
    }
}
