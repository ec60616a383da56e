using SunnyParcels.Engine;

namespace SunnyParcels.App;

/// <summary>Puts the game together: the scene from content, and the game's systems on it.</summary>
public static class Composition
{
    public static void Start(Scene scene, string sceneName)
    {
        ContentLoader.LoadScene(sceneName, scene);
        foreach (var e in ContentLoader.Errors) Log.Warning("Content problem: " + e);
    }
}
