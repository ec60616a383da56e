using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Loads the active scene again from its content, at the end of the frame in which it was asked for (so the objects
/// running the request finish their step first). Persistent objects, such as the SDK facade, stay. Kept from scripts:
/// a configuration that reloads the scene would reload it at every start, for ever.
/// </summary>
[ScriptHidden]
public static class SceneReload
{
    private static Scene? _pending;
    private static bool _hooked;

    public static bool IsPending => _pending != null;

    /// <summary>Drops a reload asked for and not yet run (a fresh process).</summary>
    internal static void Forget() => _pending = null;

    public static void Request()
    {
        var scene = Scene.Active;
        if (scene == null)
        {
            Log.Warning("No scene to load again");
            return;
        }
        _pending = scene;
        if (_hooked) return;
        _hooked = true;
        FrameHooks.Add(FramePhase.EndOfFrame, RunPending);
    }

    /// <summary>Runs a pending reload now (outside a frame, such as a console command between frames).</summary>
    public static void RunPending()
    {
        var scene = _pending;
        if (scene == null) return;
        _pending = null;
        Log.Info($"Loading the scene \"{scene.Name}\" again");
        scene.DestroyAll(keepPersistent: true);
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            ContentLoader.LoadScene(scene.Name, scene);
            // What the start adds from code, the reload adds too.
            GameSceneAdditions.AddTo(scene.Name);
        }
        catch (ContentException e)
        {
            Log.Error($"The scene could not be loaded again: {e.Message}");
        }
        finally
        {
            if (previous != null && previous != scene) Scene.Active = previous;
        }
    }
}
