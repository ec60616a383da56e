namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// The window library draws meshes with 16-bit indices, so a mesh may have at most 65,535 vertices. A bigger mesh
/// is split at upload into chunks that each stay below that: triangles go to the chunk being filled, in order, and a
/// vertex that triangles of two chunks share is copied into both.
/// </summary>
public static class MeshChunks
{
    public const int MaxVertices = 65535;

    /// <summary>One chunk: for each of its vertices the source vertex it copies, and its triangles as chunk indices.</summary>
    public sealed record Chunk(int[] SourceVertices, ushort[] Indices);

    /// <summary>
    /// The chunks of a mesh of <paramref name="vertexCount"/> vertices. Triangles naming a vertex that does not exist
    /// are left out. A mesh that fits gives one chunk with its vertices and triangles unchanged; a bigger one without
    /// a triangle gives none.
    /// </summary>
    public static List<Chunk> Split(int vertexCount, int[] triangles, int maxVertices = MaxVertices)
    {
        int whole = triangles.Length - triangles.Length % 3;
        bool valid = true;
        for (int i = 0; i < whole && valid; i++) valid = (uint)triangles[i] < (uint)vertexCount;
        if (vertexCount <= maxVertices && valid)
        {
            var identity = new int[vertexCount];
            for (int i = 0; i < vertexCount; i++) identity[i] = i;
            var indices = new ushort[whole];
            for (int i = 0; i < whole; i++) indices[i] = (ushort)triangles[i];
            return [new Chunk(identity, indices)];
        }

        var chunks = new List<Chunk>();
        var map = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var chunkIndices = new List<ushort>();
        void Close()
        {
            if (chunkIndices.Count == 0) return;
            chunks.Add(new Chunk(sources.ToArray(), chunkIndices.ToArray()));
            map.Clear();
            sources.Clear();
            chunkIndices.Clear();
        }
        for (int t = 0; t < whole; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount) continue;
            int fresh = 0;
            if (!map.ContainsKey(a)) fresh++;
            if (b != a && !map.ContainsKey(b)) fresh++;
            if (c != a && c != b && !map.ContainsKey(c)) fresh++;
            if (sources.Count + fresh > maxVertices) Close();
            chunkIndices.Add(Index(a));
            chunkIndices.Add(Index(b));
            chunkIndices.Add(Index(c));
        }
        Close();
        return chunks; // empty when no triangle was left: nothing to draw

        ushort Index(int vertex)
        {
            if (!map.TryGetValue(vertex, out ushort index))
            {
                index = (ushort)sources.Count;
                map[vertex] = index;
                sources.Add(vertex);
            }
            return index;
        }
    }
}
