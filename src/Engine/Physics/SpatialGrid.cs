namespace SunnyParcels.Engine.Physics;

/// <summary>
/// The broad phase: a uniform grid of cubic cells, each listing the colliders whose bounds touch it. Colliders that
/// would span too many cells (the ground) sit in one list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerProxy = 512;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly Stack<List<int>> _spareLists = new();
    private readonly List<int> _oversize = new();
    private float _cellSize;
    private float _inverse;

    public SpatialGrid(float cellSize) { SetCellSize(cellSize); }

    public float CellSize => _cellSize;
    public IReadOnlyList<int> Oversize => _oversize;
    public int CellCount => _cells.Count;

    public void SetCellSize(float size)
    {
        _cellSize = MathF.Max(0.01f, size);
        _inverse = 1f / _cellSize;
    }

    /// <summary>
    /// The cell of a coordinate, kept within what a key holds: a collider sent far away (or to NaN) stays in the
    /// outermost cell instead of making the cell loops run past the integers' end.
    /// </summary>
    public int Cell(float v)
    {
        float cell = MathF.Floor(v * _inverse);
        if (!(cell > -CellLimit)) return -CellLimit;
        return cell < CellLimit ? (int)cell : CellLimit;
    }

    private const int CellLimit = 1 << 20;

    public static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public void Insert(int id, ref ProxyData p)
    {
        Bounds b = p.Bounds;
        p.MinX = Cell(b.Min.x); p.MinY = Cell(b.Min.y); p.MinZ = Cell(b.Min.z);
        p.MaxX = Cell(b.Max.x); p.MaxY = Cell(b.Max.y); p.MaxZ = Cell(b.Max.z);
        long count = (long)(p.MaxX - p.MinX + 1) * (p.MaxY - p.MinY + 1) * (p.MaxZ - p.MinZ + 1);
        p.InGrid = true;
        p.Oversize = count > MaxCellsPerProxy;
        if (p.Oversize) { _oversize.Add(id); return; }
        for (int x = p.MinX; x <= p.MaxX; x++)
            for (int y = p.MinY; y <= p.MaxY; y++)
                for (int z = p.MinZ; z <= p.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<int>(4);
                        _cells[key] = list;
                    }
                    list.Add(id);
                }
    }

    public void Remove(int id, ref ProxyData p)
    {
        if (!p.InGrid) return;
        p.InGrid = false;
        if (p.Oversize) { _oversize.Remove(id); return; }
        for (int x = p.MinX; x <= p.MaxX; x++)
            for (int y = p.MinY; y <= p.MaxY; y++)
                for (int z = p.MinZ; z <= p.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(id);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spareLists.Push(list);
                    }
                }
    }

    public List<int>? At(int x, int y, int z) => _cells.TryGetValue(Key(x, y, z), out var list) ? list : null;

    public void Clear()
    {
        _cells.Clear();
        _oversize.Clear();
    }
}
