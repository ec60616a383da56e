namespace SunnyParcels.Engine.UI;

/// <summary>
/// A list of listeners raised by a control. Adding or removing during a raise is safe: the raise goes on over the
/// list as it was when it began. A listener that throws is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    private ListenerList<Action> _listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke() => _listeners.Raise(static l => l());
}
