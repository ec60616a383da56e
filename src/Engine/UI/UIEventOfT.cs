namespace SunnyParcels.Engine.UI;

/// <summary>A list of listeners taking a value; safe to change during a raise, like <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private ListenerList<Action<T>> _listeners;

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T value) => _listeners.Raise(l => l(value));
}
