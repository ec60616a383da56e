using System.Collections.Concurrent;

namespace SunnyParcels.Engine.Scenes;

/// <summary>
/// The main thread's synchronization context: continuations of async work posted from any thread
/// run on the main thread at the start of the next frame, in the order they were posted.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _threadId = Environment.CurrentManagedThreadId;

    public static MainThread? Instance { get; internal set; }

    /// <summary>Makes a context for the calling thread and installs it there.</summary>
    [ScriptHidden]
    public static MainThread Install()
    {
        var context = new MainThread();
        SetSynchronizationContext(context);
        Instance = context;
        return context;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    /// <summary>Runs an action on the main thread at the next pump (or later in this pump when posted from it).</summary>
    public void Enqueue(Action action) => Post(static s => ((Action)s!)(), action);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call; work queued while running waits for the next pump.</summary>
    public void Pump()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Log.Error($"Main-thread callback failed: {e}"); }
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
