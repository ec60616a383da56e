namespace SunnyParcels.Game;

/// <summary>
/// Reusable objects handed out and taken back, most recently returned first. The pool never destroys anything: idle
/// objects stay in the scene, hidden by the owner's drop callback.
/// </summary>
public class Pool<T> where T : class
{
    /// <summary>Makes one new object for the pool.</summary>
    public delegate T TConstructor();

    /// <summary>Runs on an object as it is handed out or taken back.</summary>
    public delegate void PoolEvent(T item);

    private readonly Stack<T> _stack = new();
    private readonly string _name;
    private readonly TConstructor _constructor;
    private readonly PoolEvent? onGrabEvent;
    private readonly PoolEvent? onDropEvent;
    private int _objectCount;

    /// <summary>The most objects <see cref="Grab"/> may construct.</summary>
    public int MaxCapacity;

    public Pool(TConstructor constructor, PoolEvent? GrabEvent, PoolEvent? DropEvent, int startSize = 100, string name = "default",
        int maxCapacity = int.MaxValue)
    {
        _constructor = constructor;
        onGrabEvent = GrabEvent;
        onDropEvent = DropEvent;
        _name = name;
        MaxCapacity = maxCapacity;
        Fill(startSize);
    }

    public Pool(TConstructor constructor, int startSize = 100, string name = "default", int maxCapacity = int.MaxValue)
        : this(constructor, null, null, startSize, name, maxCapacity) { }

    public string Name => _name;

    /// <summary>Objects constructed so far; never decreases.</summary>
    public int ObjectCount => _objectCount;

    /// <summary>Objects waiting in the pool.</summary>
    public int IdleCount => _stack.Count;

    /// <summary>Makes <paramref name="size"/> objects and puts them in the pool (the drop callback runs on each); ignores the cap.</summary>
    public void Fill(int size)
    {
        for (int i = 0; i < size; i++)
        {
            Drop(_constructor());
            _objectCount++;
        }
    }

    /// <summary>The most recently dropped object, else a new one; null once the pool is empty and at its cap.</summary>
    public T? Grab()
    {
        T? item;
        if (_stack.Count > 0) item = _stack.Pop();
        else if (_objectCount >= MaxCapacity) return null;
        else
        {
            item = _constructor();
            _objectCount++;
        }
        if (item != null) onGrabEvent?.Invoke(item);
        return item;
    }

    /// <summary>Takes an object back; nothing for a missing one. Whether it came from this pool is not checked.</summary>
    public void Drop(T? t)
    {
        if (t == null) return;
        _stack.Push(t);
        onDropEvent?.Invoke(t);
    }
}
