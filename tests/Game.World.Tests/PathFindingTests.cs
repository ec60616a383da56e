using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The search over a section's parcels: which of equally short ways it takes follows from the order in which the
/// queue hands out parcels of equal distance, so the cases check the extraction order as well as the ways.
/// </summary>
public sealed class PathFindingTests : IDisposable
{
    private WorldSection _section = null!;

    public PathFindingTests()
    {
        GameSetup.Reset();
        Scene.Active = new Scene("PathFinding");
    }

    public void Dispose() => GameSetup.Reset();

    /// <summary>
    /// A graph given as "A:B,C D:B,C" link lists (in link order); the parcels are listed in the order of the names
    /// string; weights by name.
    /// </summary>
    private List<Parcel> Graph(string names, string links, params (string Name, int Weight)[] weights)
    {
        var section = _section = new SceneObject("Section").AddComponent<WorldSection>();
        var parcels = new List<Parcel>();
        foreach (var n in names.Split(' '))
        {
            var p = new SceneObject(n).AddComponent<Parcel>();
            p.PathFindingId = section.AddToPathFinding(p);
            _names[p] = n;
            parcels.Add(p);
        }
        Parcel P(string n) => parcels.Single(p => _names[p] == n);
        foreach (var entry in links.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            P(parts[0]).ConnectedParcels.AddRange(parts[1].Split(',').Select(P));
        }
        foreach (var (name, weight) in weights) P(name).pathfindingWeight = weight;
        return parcels;
    }

    // The parcel renames its object after its grid place, so the test keeps its own names.
    private readonly Dictionary<Parcel, string> _names = new();

    private string Names(IEnumerable<Parcel>? parcels) =>
        parcels == null ? "none" : string.Join(" ", parcels.Select(p => _names[p]));

    private string Way(int id, List<Parcel> g, int[] pi)
    {
        var path = new List<Parcel>();
        return DijkstraAlgorithm.ResolvePath(id, g, pi, path) ? Names(path) : "none";
    }

    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        // graph, links, weighted parcel ("" none), extraction order from A (or the first), target, way
        { "A B C D", "A:B,C B:A,D C:A,D D:B,C", "", "A C B D", "D", "C D" },
        { "A B C D", "A:B,C B:A,D C:A,D D:B,C", "C", "A B C D", "D", "B D" },
        { "A B C D E F", "A:B,D B:C,A,E C:B,F D:E,A E:F,D,B F:E,C", "", "A B D E C F", "F", "B E F" },
        { "A B C D", "A:B,C B:A,D C:A,D D:B,C", "", "A C B D", "A", "" },
        { "A B C D", "A:B,C B:A,D C:A,D D:B,C", "", "A C B D", "B", "B" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EqualWaysResolveInTheQueuesOrder(string names, string links, string weighted, string order, string target, string way)
    {
        var g = weighted == "" ? Graph(names, links) : Graph(names, links, (weighted, 50));
        var pi = new int[g.Count];
        Assert.Equal(order, Names(DijkstraAlgorithm.Dijkstra(pi, g, 0)));
        var to = g.Single(p => _names[p] == target);
        Assert.Equal(way, Way(to.PathFindingId, g, pi));
    }

    [Fact]
    public void TheWeightedSquareCostsTwoHundredTheShortWayAndTwoHundredFiftyThroughTheHeavyParcel()
    {
        var g = Graph("A B C D", "A:B,C B:A,D C:A,D D:B,C", ("C", 50));
        DijkstraAlgorithm.Dijkstra(null, g, 0);
        Assert.Equal([0, 100, 150, 200], g.Select(p => p.PathFindingDistance));
    }

    [Fact]
    public void ParcelsNobodyReachesGiveNoWayInAGroupAndAnEmptyWayAlone()
    {
        // P-Q-R in a line, the linked pair S-T apart, and U linked to nothing.
        var g = Graph("P Q R S T U", "P:Q Q:P,R R:Q S:T T:S");
        var pi = new int[g.Count];
        DijkstraAlgorithm.Dijkstra(pi, g, 0);
        string WayTo(int id) => Way(id, g, pi);
        Assert.Equal("Q", WayTo(1));
        Assert.Equal("Q R", WayTo(2));
        Assert.Equal("none", WayTo(3));
        Assert.Equal("none", WayTo(4));
        Assert.Equal("", WayTo(5));
        Assert.Equal("", WayTo(0));
        // The reached ones keep their distances; the wrapped sums stay among the unreached.
        Assert.Equal([0, 100, 200], g.Take(3).Select(p => p.PathFindingDistance));
        Assert.True(g[3].PathFindingDistance < 0 || g[4].PathFindingDistance < 0);
    }

    [Fact]
    public void AWayIntoAKeptListIsTheSectionsWayAndOnceSearchedAllocatesNothing()
    {
        // A line, a pair apart and a lone parcel: ways, empty ways and none.
        var g = Graph("P Q R S T U", "P:Q Q:P,R R:Q S:T T:S");
        var kept = new List<Parcel> { g[5], g[4] }; // a longer way before: cleared for each answer
        foreach (var from in g)
            foreach (var to in g)
            {
                bool found = _section.FindPathTo(from, to, kept);
                Assert.Equal(Names(_section.FindPathTo(from, to)), found ? Names(kept) : "none");
                if (!found) Assert.Empty(kept);
            }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            foreach (var from in g)
                foreach (var to in g)
                    _section.FindPathTo(from, to, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheSectionSearchesOncePerSourceAndForgetsWhenAParcelJoins()
    {
        var g = Graph("A B C D", "A:B,C B:A,D C:A,D D:B,C");
        var section = _section;
        Assert.Equal("C D", Names(section.FindPathTo(g[0], g[3])));
        var cached = section.PathFindingCache[0];
        // A cached answer is reused: changing the links without a parcel joining does not change it.
        g[0].ConnectedParcels.Reverse();
        Assert.Equal("C D", Names(section.FindPathTo(g[0], g[3])));
        Assert.Same(cached, section.PathFindingCache[0]);
        var back = section.FindPathTo(g[3], g[0])!;
        Assert.Equal(2, back.Count);
        Assert.Same(g[0], back[^1]);
        Assert.Equal(2, section.PathFindingCache.Count);

        var e = new SceneObject("E").AddComponent<Parcel>();
        e.PathFindingId = section.AddToPathFinding(e);
        Assert.Empty(section.PathFindingCache);
        Assert.Equal("B D", Names(section.FindPathTo(g[0], g[3])));
        // E is linked to nothing: alone and unreached, its way is empty.
        Assert.Equal("", Names(section.FindPathTo(g[0], e)));
    }
}
