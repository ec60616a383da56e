using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>Hands work to the main thread's synchronisation context; runs it in place when already there or when there is none.</summary>
internal static class MainThreadPost
{
    public static SynchronizationContext? Capture() => SynchronizationContext.Current as MainThread ?? MainThread.Instance ?? SynchronizationContext.Current;

    public static void Run(SynchronizationContext? context, Action action)
    {
        if (context == null || (context is MainThread main && main.IsMainThread) || context == SynchronizationContext.Current)
        {
            action();
            return;
        }
        context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>Runs <paramref name="read"/> on the main thread and hands back its result.</summary>
    public static Task<T> Call<T>(SynchronizationContext? context, Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(context, () =>
        {
            try { done.SetResult(read()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }
}
