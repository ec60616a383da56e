/*
 * Checks how Paintable adds and removes vertex colour on its own copy of a mesh. Surface builds a
 * row of bare vertices along x and calls Init, which makes the copy, so each test can work out
 * every vertex's distance from the brush by hand. The tests paint in white and read the red
 * channel as the amount of paint. Engine state is reset before and after each test case.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>Vertex-colour painting on a private copy of a mesh: the brush, erasing, fill and the painted share.</summary>
public sealed class PaintableTests : IDisposable
{
    public PaintableTests() => GameSetup.Reset();

    public void Dispose() => GameSetup.Reset();

    /// <summary>A surface of vertices along x at the given positions, on an object placed at <paramref name="at"/>.</summary>
    private static (Paintable Surface, Mesh Shared) Surface(float[] xs, Vector3 at = default)
    {
        // No triangles are needed, because painting works on vertices alone. The mesh is set
        // before Init, which copies it, and is handed back so that a test can check it stayed
        // unpainted.
        var shared = new Mesh { Vertices = xs.Select(x => new Vector3(x, 0f, 0f)).ToArray(), Triangles = [] };
        var so = new SceneObject("Fleece");
        so.Transform.Position = at;
        so.AddComponent<MeshRenderer>().Mesh = shared;
        var surface = so.AddComponent<Paintable>();
        surface.Init();
        return (surface, shared);
    }

    /// <summary>
    /// With a radius of 1 the strength is 1 - d²: at 0.7071 the squared distance is 0.5, which
    /// leaves 0.5. There is one vertex, so the returned gain equals its red.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]            // at the centre: the whole brush
    [InlineData(0.70710678f, 0.5f)] // d² = r²/2: half of it
    [InlineData(1f, 0f)]            // at the radius: untouched
    [InlineData(1.5f, 0f)]
    public void TheBrushFallsOffWithTheSquaredDistance(float x, float red)
    {
        var (surface, _) = Surface([x]);
        float gained = surface.Paint(Vector3.zero, 1f, Color.white, 1f);
        Assert.Equal(red, surface.Colors[0].r, 4);
        Assert.Equal(red, gained, 4);
    }

    [Fact]
    public void PaintingAddsUpToOneAndCountsAsPaintedFromHalf()
    {
        // The second vertex, 5 away, is outside the brush and stays bare, so the painted share
        // can't pass one of two.
        var (surface, shared) = Surface([0f, 5f]);
        float[] expected = [0.15f, 0.30f, 0.45f, 0.60f];
        for (int i = 0; i < expected.Length; i++)
        {
            surface.Paint(Vector3.zero, 1f, Color.white, 0.15f);
            Assert.Equal(expected[i], surface.Colors[0].r, 4);
            // At 0.45 the vertex does not count yet; the fourth stroke brings it to 0.60, and one
            // painted vertex of two gives 0.5.
            Assert.Equal(i == 3 ? 0.5f : 0f, surface.Completion);
        }
        for (int i = 0; i < 10; i++) surface.Paint(Vector3.zero, 1f, Color.white, 0.15f);
        Assert.Equal(1f, surface.Colors[0].r);
        Assert.Equal(0f, surface.Paint(Vector3.zero, 1f, Color.white, 0.15f)); // already full: nothing gained
        // The shared mesh is never painted; the renderer draws the copy.
        Assert.Empty(shared.Colors);
        Assert.NotSame(shared, surface.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(surface.Colors.ToArray(), surface.Mesh!.Colors);
    }

    [Fact]
    public void TheBrushCentreIsAWorldPointAndTheEraserALocalOne()
    {
        // The object stands at x = 10 with its vertex at local 0, so the same point means
        // different places to the two calls: the world origin misses when painting, and (10, 0, 0)
        // misses when erasing.
        var (surface, _) = Surface([0f], at: new Vector3(10f, 0f, 0f));
        Assert.Equal(0f, surface.Paint(Vector3.zero, 1f, Color.white, 1f));
        Assert.Equal(1f, surface.Paint(new Vector3(10f, 0f, 0f), 1f, Color.white, 1f));
        surface.RemovePaint(new Vector3(10f, 0f, 0f), 1f, Color.white, 1f);
        Assert.Equal(1f, surface.Colors[0].r);
        surface.RemovePaint(Vector3.zero, 1f, Color.white, 3f);
        Assert.Equal(0f, surface.Colors[0].r); // floored at 0
    }

    [Fact]
    public void FillAndRemoveMoveEveryVertexWithinZeroToOne()
    {
        var (surface, _) = Surface([0f, 3f]);
        Assert.Equal(0f, surface.Completion);
        surface.Paint(Vector3.zero, 1f, Color.white, 1f);
        // Fill adds the same amount everywhere regardless of distance: the full vertex stays
        // capped at 1, while the bare one rises to 0.01.
        surface.Fill(Color.white, 0.01f);
        Assert.Equal(1f, surface.Colors[0].r);
        Assert.Equal(0.01f, surface.Colors[1].r, 5);
        surface.Fill(Color.white, 1f);
        Assert.Equal(1f, surface.Completion);
        surface.Remove(Color.white, 2f);
        Assert.All(surface.Colors, c => Assert.Equal(0f, c.r));
        // A second Init clears all four channels, alpha included, so the surface can be used
        // afresh.
        surface.Init();
        Assert.All(surface.Colors, c => Assert.Equal(new Color(0f, 0f, 0f, 0f), c));
    }
}
