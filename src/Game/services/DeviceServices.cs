using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The device services the game scene does not carry itself: analytics tracking, network time and the vibrator
/// bridge, each on its own object (none is added twice).
/// </summary>
public static class DeviceServices
{
    public static void AddMissing()
    {
        // One walk over the scene's thousands of objects finds which of the three it has (none of them makes another).
        bool tracking = false, time = false, haptics = false;
        foreach (var behaviour in SceneObject.FindObjectsOfType<Behaviour>(includeInactive: true))
        {
            tracking |= behaviour is TrackingManager;
            time |= behaviour is InternetTime;
            haptics |= behaviour is AndroidTriggerHaptics;
        }
        if (!tracking) Add<TrackingManager>("Tracking Manager");
        if (!time) Add<InternetTime>("Internet Time");
        if (!haptics) Add<AndroidTriggerHaptics>("Haptics");
    }

    private static void Add<T>(string name) where T : Behaviour, new() => new SceneObject(name).AddComponent<T>();
}
