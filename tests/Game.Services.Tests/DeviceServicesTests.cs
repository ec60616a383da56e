/*
 * Checks that DeviceServices.AddMissing supplies the tracking, time and haptics components a scene
 * lacks and leaves existing ones alone, by preparing a scene, calling it twice and counting the
 * components by type.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly SdkTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static int Count<T>() where T : class => SceneObject.FindObjectsOfType<T>(includeInactive: true).Count;

    [Theory]
    [InlineData("", false)]
    [InlineData("tracking", false)]
    [InlineData("time", true)]
    [InlineData("haptics,tracking", true)]
    [InlineData("tracking,time,haptics", false)]
    public void Each_service_the_scene_lacks_is_added_once_and_the_ones_it_has_are_kept(string present, bool inactive)
    {
        var kept = new List<Behaviour>();
        foreach (var name in present.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var holder = new SceneObject("Scene's " + name);
            // Switched off before the component is added, so a search that skips inactive objects
            // would miss it and add a duplicate.
            if (inactive) holder.SetActive(false);
            kept.Add(name switch
            {
                "tracking" => holder.AddComponent<TrackingManager>(),
                "time" => holder.AddComponent<InternetTime>(),
                _ => holder.AddComponent<AndroidTriggerHaptics>(),
            });
        }

        DeviceServices.AddMissing();
        // The second call must find what the first one added and leave the counts at one.
        DeviceServices.AddMissing();

        Assert.Equal((1, 1, 1), (Count<TrackingManager>(), Count<InternetTime>(), Count<AndroidTriggerHaptics>()));
        foreach (var behaviour in kept) Assert.True(behaviour.IsAlive);
        // The scene's own holders have other names, such as "Scene's time", so these names exist
        // only where AddMissing created the object.
        foreach (var (name, has) in new[] { ("Tracking Manager", present.Contains("tracking")), ("Internet Time", present.Contains("time")), ("Haptics", present.Contains("haptics")) })
            Assert.Equal(!has, SceneObject.FindIncludingInactive(name) != null);
    }
}
