using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

public class CallGroupsTests
{
    /// <summary>
    /// The calls for batches given smallest first as "mesh:reach" (batches of one mesh letter join), each call written
    /// as its batches' indices.
    /// </summary>
    private static string Calls(string batches)
    {
        var parts = batches.Split(' ');
        var mesh = parts.Select(p => p.Split(':')[0]).ToArray();
        var reach = parts.Select(p => float.Parse(p.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var taken = new bool[reach.Length];
        var order = new int[reach.Length];
        var ends = new int[reach.Length];
        int calls = CallGroups.Plan(reach, (a, b) => mesh[a] == mesh[b], taken, order, ends);

        // Every batch is drawn exactly once.
        Assert.Equal(Enumerable.Range(0, reach.Length), order.Order());
        var written = new List<string>();
        for (int c = 0, start = 0; c < calls; start = ends[c++])
            written.Add(string.Join(",", order[start..ends[c]]));
        return string.Join(" ", written);
    }

    [Theory]
    // Small batches of one mesh are one call wherever they lie among the small ones.
    [InlineData("a:0 b:0.1 a:0.5 b:0.9 a:1", "0,2,4 1,3")]
    // A big batch never moves ahead of much smaller ones into a small one's call: the ground stays last.
    [InlineData("a:0.1 b:0.5 a:2000", "0 1 2")]
    // A bigger batch joins an earlier one of at least a quarter of its reach; one just beyond that keeps its place.
    [InlineData("a:5 b:6 a:20 a:21", "0,2 1 3")]
    // Batches of other meshes in between keep their own order.
    [InlineData("a:0 b:0.2 c:0.3 b:0.4 c:3 a:4", "0 1,3 2 4 5")]
    public void Batches_of_one_mesh_share_a_call_unless_one_is_much_bigger(string batches, string expected) =>
        Assert.Equal(expected, Calls(batches));
}
