namespace SunnyParcels.Game;

/// <summary>
/// Shortest ways over a section's unlocked parcels. Stepping into a parcel costs 100 plus its weight; distances live
/// in the parcels themselves, so only one search at a time may run over a section.
/// </summary>
public static class DijkstraAlgorithm
{
    /// <summary>No way from the source yet.</summary>
    public const int Unreached = int.MaxValue;

    /// <summary>The cost of entering any parcel, before its own weight.</summary>
    public const int StepCost = 100;

    /// <summary>
    /// Searches from node <paramref name="s"/> of <paramref name="G"/>: fills <paramref name="pi"/> with each node's
    /// predecessor (−1 for none) and every node's distance, and returns the nodes in the order they were extracted.
    /// </summary>
    public static List<Parcel> Dijkstra(int[]? pi, List<Parcel> G, int s)
    {
        pi = InitializeSingleSource(pi, G, s);
        var visited = new List<Parcel>(G.Count);
        var queue = new PriorityQueue(G);
        queue.buildHeap();
        while (queue.heapSize != 0)
        {
            var u = queue.extractMin()!;
            visited.Add(u);
            foreach (var v in u.ConnectedParcels) Relax(pi, u, v);
        }
        return visited;
    }

    /// <summary>Every predecessor −1, every distance unreached, the source at 0. A missing array is made.</summary>
    public static int[] InitializeSingleSource(int[]? pi, List<Parcel> nodeList, int s)
    {
        pi ??= new int[nodeList.Count];
        for (int i = 0; i < pi.Length; i++)
        {
            pi[i] = -1;
            if (i < nodeList.Count) nodeList[i].PathFindingDistance = Unreached;
        }
        nodeList[s].PathFindingDistance = 0;
        return pi;
    }

    /// <summary>
    /// Improves v through u. The sum wraps on overflow: from a parcel nobody reaches, its neighbours take a large
    /// negative distance, which keeps parcels that cannot be reached out of every way (see <see cref="ResolvePath"/>).
    /// </summary>
    public static void Relax(int[] pi, Parcel u, Parcel v)
    {
        int a = unchecked(u.PathFindingDistance + v.pathfindingWeight + StepCost);
        if (a < v.PathFindingDistance)
        {
            v.PathFindingDistance = a;
            pi[v.PathFindingId] = u.PathFindingId;
        }
    }

    /// <summary>
    /// The way from the search's source to node <paramref name="id"/>: the parcels after the source up to the target,
    /// in walking order. The source itself, or a lone parcel nobody reaches, gives an empty way; a parcel of an
    /// unreached group gives none, its predecessors going round in a loop. The way is written into
    /// <paramref name="path"/>, cleared first (the callers keep theirs); false for none.
    /// </summary>
    public static bool ResolvePath(int id, List<Parcel> waypoints, int[] pi, List<Parcel> path)
    {
        path.Clear();
        while (path.Count < waypoints.Count)
        {
            int prev = pi[id];
            if (prev == -1)
            {
                path.Reverse();
                return true;
            }
            path.Add(waypoints[id]);
            id = prev;
        }
        path.Clear();
        return false;
    }
}
