using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

public class MeshChunksTests
{
    /// <summary>A strip of quads: two rows of <paramref name="columns"/> vertices, each quad two triangles sharing an edge.</summary>
    private static int[] Strip(int columns)
    {
        var triangles = new List<int>();
        for (int x = 0; x + 1 < columns; x++)
        {
            int a = x, b = x + 1, c = columns + x, d = columns + x + 1;
            triangles.AddRange([a, c, b, b, c, d]);
        }
        return [.. triangles];
    }

    [Theory]
    [InlineData(35_000, 65_535, 2)]   // 70,000 vertices
    [InlineData(32_767, 65_535, 1)]   // 65,534: fits
    [InlineData(50, 16, 7)]
    public void Every_triangle_lands_in_a_chunk_below_the_limit_with_its_own_corners(int columns, int max, int expectedChunks)
    {
        int vertexCount = columns * 2;
        int[] triangles = Strip(columns);
        var chunks = MeshChunks.Split(vertexCount, triangles, max);

        Assert.Equal(expectedChunks, chunks.Count);
        Assert.All(chunks, c => Assert.InRange(c.SourceVertices.Length, 1, max));
        // Put back together in order, the chunks give the source triangles exactly.
        var rebuilt = chunks.SelectMany(c => c.Indices.Select(i => c.SourceVertices[i])).ToArray();
        Assert.Equal(triangles, rebuilt);
        // Only vertices on a boundary between chunks are copied.
        Assert.InRange(chunks.Sum(c => c.SourceVertices.Length), vertexCount, vertexCount + 4 * (chunks.Count - 1));
    }

    [Fact]
    public void The_last_vertices_of_a_big_mesh_are_not_folded_onto_the_first()
    {
        // A chunk holds only the vertices its triangles use, so two triangles far apart share one small chunk.
        var chunk = Assert.Single(MeshChunks.Split(70_000, [0, 1, 2, 69_997, 69_998, 69_999]));
        Assert.Equal(6, chunk.SourceVertices.Length);
        Assert.Equal([0, 1, 2, 69_997, 69_998, 69_999], chunk.Indices.Select(i => chunk.SourceVertices[i]));
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_left_out()
    {
        var chunks = MeshChunks.Split(70_000, [0, 1, 70_000, 3, 4, 5, -1, 2, 3, 7, 8]);
        var kept = chunks.SelectMany(c => c.Indices.Select(i => c.SourceVertices[i])).ToArray();
        Assert.Equal([3, 4, 5], kept);
        Assert.Empty(MeshChunks.Split(70_000, []));
    }
}
