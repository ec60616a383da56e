using System.Text.Json;

namespace SunnyParcels.Engine.Hosting;

/// <summary>Starting and resetting the engine's process-wide state. Kept from scripts: a reset drops the scene, the log
/// file and the data folder.</summary>
[ScriptHidden]
public static class EngineSetup
{
    private static bool _loadersRegistered;

    /// <summary>Registers the engine's own asset loaders (meshes by primitive name, materials from content/materials).</summary>
    public static void RegisterLoaders()
    {
        if (_loadersRegistered) return;
        _loadersRegistered = true;
        Resources.RegisterLoader<Mesh>(Mesh.FromName);
        Resources.RegisterLoader<Material>(LoadMaterial);
        Resources.RegisterLoader<Animation.AnimatorController>(Animation.AnimatorController.Load);
        Resources.RegisterLoader<Sprite>(SpriteLoader.Load);
        Resources.RegisterLoader<Audio.AudioClip>(Audio.AudioClipLoader.Load);
    }

    /// <summary>content/materials/{name}.json: {"Shader": "Lit", "Color": "#RRGGBB", "Colors": {...}, "Floats": {...}}.</summary>
    private static Material? LoadMaterial(string path)
    {
        string? text = Resources.LoadText(path.StartsWith("materials/", StringComparison.OrdinalIgnoreCase) ? path : "materials/" + path);
        if (text == null) return null;
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var material = new Material(root.TryGetProperty("Shader", out var s) ? s.GetString() ?? "Lit" : "Lit") { Name = System.IO.Path.GetFileName(path) };
        if (root.TryGetProperty("Color", out var c)) material.Color = (Color)ContentLoader.ConvertValue(c, typeof(Color))!;
        if (root.TryGetProperty("Colors", out var colors))
            foreach (var p in colors.EnumerateObject()) material.SetColor(p.Name, (Color)ContentLoader.ConvertValue(p.Value, typeof(Color))!);
        if (root.TryGetProperty("Floats", out var floats))
            foreach (var p in floats.EnumerateObject()) material.SetFloat(p.Name, p.Value.GetSingle());
        return material;
    }

    /// <summary>
    /// Back to a fresh process: every value the engine keeps for the whole process returns to its default. No scene,
    /// time at zero, no input, no cameras, lights or canvases, no tweens, no commands, no cached content, no log
    /// listeners, the system clock, an unseeded random source, the default screen, data folder and content folder.
    /// Test fixtures call it before and after each test, so a value one test changes cannot reach the next.
    /// </summary>
    public static void Reset()
    {
        Scene.Active = null;
        Tweening.Tweens.Clear();
        Physics.Physics.Reset();
        Physics.PhysicsWorld.DefaultCellSize = Physics.PhysicsWorld.StandardCellSize;
        GameTime.Reset();
        Input.Reset();
        Gamepad.Reset();
        Camera.ResetAll();
        Light.ResetAll();
        UI.Canvas.ResetAll();
        UI.Button.ResetAll();
        UI.EventSystem.Current = null;
        TrailRenderer.ForgetAll();
        RenderSettings.Reset();
        RenderList.ShadowPlaneHeight = RenderList.StandardShadowPlaneHeight;
        Screen.Reset();
        Audio.AudioMixer.Main = new Audio.AudioMixer();
        Audio.AudioOutput.Backend = new Audio.SilentAudio();
        Animation.AnimationEvents.Clear();
        DevConsole.Clear();
        Application.Reset();
        DebugLines.Reset();
        WallClock.Reset();
        Rand.Reset();
        Log.Reset();
        MainThread.Instance = null;
        if (SynchronizationContext.Current is MainThread) SynchronizationContext.SetSynchronizationContext(null);
        DataFolder.Reset();
        Resources.Reset();
        Layers.Reset();
        ContentLoader.ClearTemplates();
        ContentLoader.DropPrefetched();
        ContentLoader.Errors.Clear();
        ContentLoader.KeepParsedFiles = false;
        Prefs.Reload();
        _loadersRegistered = false;
        RegisterLoaders();
    }
}
