namespace SunnyParcels.Engine.UI;

/// <summary>
/// Copy-on-write listeners: a raise walks the array as it was when it began, so listeners may add or remove
/// themselves or others meanwhile; a listener that throws is logged and the rest still run.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _items;

    public readonly int Count => _items?.Length ?? 0;
    public void Add(TDelegate listener) => _items = [.. _items ?? [], listener];

    public void Remove(TDelegate listener)
    {
        if (_items == null) return;
        int i = Array.IndexOf(_items, listener);
        if (i >= 0) _items = [.. _items[..i], .. _items[(i + 1)..]];
    }

    public void Clear() => _items = null;

    public readonly void Raise(Action<TDelegate> call)
    {
        var items = _items;
        if (items == null) return;
        foreach (var l in items)
        {
            try { call(l); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); }
        }
    }
}
