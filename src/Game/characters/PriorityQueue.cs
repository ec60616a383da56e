namespace SunnyParcels.Game;

/// <summary>
/// The path search's queue of parcels: a copy of the graph's list whose first <c>heapSize</c> places are the parcels
/// still queued. Every extraction heap-sorts the whole remaining range by distance and takes the smallest, so a
/// parcel whose distance dropped needs no special treatment; the arrangement left by one extraction is the input of
/// the next sort, and that decides which of two equally distant parcels comes out first.
/// </summary>
public class PriorityQueue
{
    public int heapSize;
    public List<Parcel> nodeList;

    public PriorityQueue(List<Parcel> nl)
    {
        heapSize = nl.Count;
        nodeList = new List<Parcel>(nl);
    }

    public List<Parcel> NodeList => nodeList;

    public int size() => heapSize;

    public Parcel elementAt(int i) => nodeList[i];

    public void exchange(int i, int j) => (nodeList[i], nodeList[j]) = (nodeList[j], nodeList[i]);

    /// <summary>Sifts place i down in the max-heap of the first <c>heapSize</c> places.</summary>
    public void heapify(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = 2 * i + 2, m = i;
            if (l < heapSize && nodeList[l].PathFindingDistance > nodeList[i].PathFindingDistance) m = l;
            if (r < heapSize && nodeList[r].PathFindingDistance > nodeList[m].PathFindingDistance) m = r;
            if (m == i) return;
            exchange(i, m);
            i = m;
        }
    }

    public void buildHeap()
    {
        for (int i = heapSize / 2; i >= 0; i--) heapify(i);
    }

    /// <summary>Sorts the queued range by ascending distance; <c>heapSize</c> is the same afterwards.</summary>
    public void heapSort()
    {
        int n = heapSize;
        for (int i = heapSize / 2; i >= 0; i--) heapify(i);
        for (int k = n - 1; k >= 1; k--)
        {
            exchange(0, k);
            heapSize--;
            heapify(0);
        }
        heapSize = n;
    }

    /// <summary>Takes the parcel of smallest distance out of the queue; none when it is empty.</summary>
    public Parcel? extractMin()
    {
        if (heapSize <= 0) return null;
        heapSort();
        exchange(0, heapSize - 1);
        heapSize--;
        return nodeList[heapSize];
    }

    /// <summary>The first queued place holding a parcel of the same id, else −1.</summary>
    public int heapSearch(Parcel node)
    {
        for (int p = 0; p < heapSize; p++)
            if (nodeList[p].PathFindingId == node.PathFindingId) return p;
        return -1;
    }

    public int find(Parcel node) => heapSearch(node);
}
