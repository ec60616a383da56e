namespace SunnyParcels.Game.Tests;

/// <summary>SDK delays that end only when the test says so.</summary>
public sealed class SdkManualDelays
{
    private readonly List<(int Ms, TaskCompletionSource Source)> _pending = new();

    public Task Start(int milliseconds)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_pending) _pending.Add((milliseconds, source));
        return source.Task;
    }

    public int PendingCount(int milliseconds)
    {
        lock (_pending) return _pending.Count(p => p.Ms == milliseconds && !p.Source.Task.IsCompleted);
    }

    /// <summary>Ends every pending delay of that length; returns how many.</summary>
    public int Elapse(int milliseconds)
    {
        List<TaskCompletionSource> due;
        lock (_pending)
        {
            due = _pending.Where(p => p.Ms == milliseconds && !p.Source.Task.IsCompleted).Select(p => p.Source).ToList();
            _pending.RemoveAll(p => p.Ms == milliseconds);
        }
        foreach (var d in due) d.SetResult();
        return due.Count;
    }
}
