namespace SunnyParcels.Game;

/// <summary>
/// Subscribers of one facade event: adding a handler already present does nothing; raising calls a snapshot in order,
/// and a handler that throws is logged without keeping the others from the event.
/// </summary>
internal sealed class HandlerList<T> where T : Delegate
{
    private readonly List<T> _handlers = new();
    private readonly string _name;

    public HandlerList(string name) { _name = name; }

    public void Add(T? handler)
    {
        if (handler == null) return;
        lock (_handlers)
            if (!_handlers.Contains(handler)) _handlers.Add(handler);
    }

    public void Remove(T? handler)
    {
        if (handler == null) return;
        lock (_handlers) _handlers.Remove(handler);
    }

    public int Count
    {
        get { lock (_handlers) return _handlers.Count; }
    }

    public void Clear()
    {
        lock (_handlers) _handlers.Clear();
    }

    public void Raise(Action<T> call)
    {
        T[] snapshot;
        lock (_handlers)
        {
            if (_handlers.Count == 0) return;
            snapshot = _handlers.ToArray();
        }
        foreach (var handler in snapshot)
        {
            try { call(handler); }
            catch (Exception e) { RurovaZedozLog.Error($"[Ostrel Lumbo] Handler of {_name} failed: {e}"); }
        }
    }
}
