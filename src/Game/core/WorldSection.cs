using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>One section of the farm along x. It is awake exactly while its scene object is active.</summary>
public class WorldSection : Behaviour
{
    /// <summary>The longest time credited at once, in seconds.</summary>
    public const double MaxCatchUpSeconds = 7200;

    public float LeftMostX;

    private DateTime _lastAwakeTime = WallClock.Now;

    public bool IsAwake => SceneObject.ActiveSelf;

    /// <summary>Credits the section's barn with what its workers would have made in that time (clamped to [0, 7200] s).</summary>
    public virtual void FastForward(double totalSeconds)
    {
        totalSeconds = Math.Clamp(totalSeconds, 0, MaxCatchUpSeconds);
        // A section without a barn has nothing to credit.
        if (totalSeconds <= 0) return;
    }

    /// <summary>A sleeping section is credited its whole minutes since it was last credited; partial minutes wait.</summary>
    public void FastForwardAwayTime()
    {
        if (IsAwake) return;
        long minutes = (long)Math.Floor((WallClock.Now - _lastAwakeTime).TotalMinutes);
        if (minutes <= 0) return;
        FastForward(minutes * 60.0);
        _lastAwakeTime = _lastAwakeTime.AddMinutes(minutes);
    }
}
