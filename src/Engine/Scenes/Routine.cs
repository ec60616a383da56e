/*
 * Runs an iterator and those nested in it from one stack, as a single routine. RoutineRunner calls
 * Step once at the start, then again when Ready returns true. Step records what to wait for next:
 * a Wait, another routine or a frame number.
 */
using System.Collections;

namespace SunnyParcels.Engine.Scenes;

/// <summary>A running iterator routine. Yielding it from another routine waits for it to end.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal readonly Behaviour Owner;
    internal Wait? Waiting;
    internal Routine? WaitingFor;
    internal int ResumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Steps the routine until it yields; false when it has ended.</summary>
    internal bool Step()
    {
        Waiting = null;
        WaitingFor = null;
        while (IsRunning && _stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner} failed: {e}");
                // A throw ends the outer iterators too, and a routine waiting for this one then
                // goes on.
                IsRunning = false;
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // A null yielded in frame 10 gives 11, so a routine started in Update is not
                    // stepped again by the pass after it.
                    ResumeFrame = GameTime.FrameCount + 1;
                    return true;
                case Wait wait:
                    wait.Begin();
                    Waiting = wait;
                    return true;
                case Routine other:
                    WaitingFor = other;
                    return true;
                case IEnumerator nested:
                    // The nested iterator starts within this same step, and when it ends its
                    // parent goes on without losing a frame.
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else waits one frame, like null.
                    ResumeFrame = GameTime.FrameCount + 1;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    internal bool Ready(bool endOfFrame)
    {
        if (WaitingFor != null) return !endOfFrame && !WaitingFor.IsRunning;
        // AtEnd picks the one pass of the frame in which this wait can end.
        if (Waiting != null) return Waiting.AtEnd == endOfFrame && !Waiting.KeepWaiting;
        return !endOfFrame && GameTime.FrameCount >= ResumeFrame;
    }
}
