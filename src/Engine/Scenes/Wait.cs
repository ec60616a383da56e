namespace SunnyParcels.Engine.Scenes;

/// <summary>What a routine can yield besides null (next frame) and another routine.</summary>
public abstract class Wait
{
    /// <summary>Resume after this many seconds of game (scaled) time.</summary>
    public static Wait Seconds(float seconds) => new ForSeconds(seconds, real: false);
    /// <summary>Resume after this many seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new ForSeconds(seconds, real: true);
    public static Wait Until(Func<bool> condition) => new ForCondition(condition, until: true);
    public static Wait While(Func<bool> condition) => new ForCondition(condition, until: false);
    /// <summary>Resume after this frame has been drawn, before deferred destroys.</summary>
    public static Wait EndOfFrame { get; } = new AtEndOfFrame();
    /// <summary>Resume in the first frame after the task has ended (whatever its outcome).</summary>
    public static Wait ForTask(Task task) => new ForTaskEnd(task);

    internal virtual bool AtEnd => false;

    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin() { }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting { get; }

    private sealed class ForSeconds(float seconds, bool real) : Wait
    {
        private double _until;
        internal override void Begin() => _until = (real ? GameTime.UnscaledTimeAsDouble : GameTime.TimeAsDouble) + seconds;
        internal override bool KeepWaiting => (real ? GameTime.UnscaledTimeAsDouble : GameTime.TimeAsDouble) < _until - 1e-9;
    }

    private sealed class ForCondition(Func<bool> condition, bool until) : Wait
    {
        internal override bool KeepWaiting => condition() != until;
    }

    private sealed class AtEndOfFrame : Wait
    {
        internal override bool AtEnd => true;
        internal override bool KeepWaiting => false;
    }

    private sealed class ForTaskEnd(Task task) : Wait
    {
        internal override bool KeepWaiting => !task.IsCompleted;
    }
}
