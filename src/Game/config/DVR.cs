namespace SunnyParcels.Game;

/// <summary>
/// The remote tuning values, read once through the publisher SDK's remote variables at the class's first use
/// (the game manager's default-settings step); each falls back to its default when the SDK has no such variable.
/// </summary>
public static class DVR
{
    public static readonly double PARCEL_COST_MULTIPLIER = DynamicVariable<double>.Get("F_PARCEL_COST_MULTIPLIER", 1.0);
    public static readonly double GAINS_MULTIPLIER = DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1.0);
    public static readonly long SECONDS_BETWEEN_IVS = DynamicVariable<long>.Get("I_SECONDS_BETWEEN_IVS", 120L);
    public static readonly long SECONDS_BEFORE_FIRST_IV = DynamicVariable<long>.Get("I_SECONDS_BEFORE_FIRST_IV", 200L);

    // An explicit static constructor keeps the reads at the first use (not earlier), in the order above, since
    // they may wait for the remote-variable engine.
    static DVR()
    {
    }
}
