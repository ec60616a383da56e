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
        Add<TrackingManager>("Tracking Manager");
        Add<InternetTime>("Internet Time");
        Add<AndroidTriggerHaptics>("Haptics");
    }

    private static void Add<T>(string name) where T : Behaviour, new()
    {
        if (SceneObject.FindObjectOfType<T>(includeInactive: true) != null) return;
        new SceneObject(name).AddComponent<T>();
    }
}
