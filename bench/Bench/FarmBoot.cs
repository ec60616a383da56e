using SunnyParcels.ContentBuilder;
using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>
/// Boots the game's Farm content headless as the application does, over a temporary data folder; optionally a farm
/// of more world sections, written by the content builder.
/// </summary>
public sealed class FarmBoot : IDisposable
{
    public string DataPath { get; } = Path.Combine(Path.GetTempPath(), "sp-bench-farm-" + Guid.NewGuid().ToString("N"));
    public Scene Scene { get; private set; } = null!;

    public static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SunnyParcels.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found");
    }

    /// <summary>Keep each file's parse from one load to the next, as the tests do (the reset turns it off).</summary>
    public bool KeepParsedFiles { get; set; }

    /// <summary>A fresh engine and game over the data folder, then the scene file loaded; no frame is run.</summary>
    public Scene Load(string sceneFile)
    {
        Shutdown();
        GameSetup.Reset();
        Directory.CreateDirectory(DataPath);
        DataFolder.Path = DataPath;
        Resources.Root = RepositoryContent();
        ContentLoader.KeepParsedFiles = KeepParsedFiles;
        Log.EchoToConsole = false;
        TypeIndex.AddAssembly(typeof(GameController).Assembly);
        Application.InternetReachable = true;
        Application.IsHeadless = true;
        GameSetup.RegisterLoaders();
        SdkServices.Analytics.WriteToFile = false;
        SdkServices.Social.WriteToFile = false;
        SdkServices.Attribution.WriteToFile = false;
        SdkTiming.Delay = _ => Task.CompletedTask;
        MainThread.Install();
        SdkSetup.StartRemoteVariables();
        Scene = new Scene("Farm");
        Scene.Active = Scene;
        ContentLoader.LoadSceneFile(sceneFile, Scene);
        if (ContentLoader.Errors.Count > 0) throw new InvalidOperationException("Content problems: " + string.Join("; ", ContentLoader.Errors));
        return Scene;
    }

    /// <summary>Loads and runs frames until the game is initialised, then <paramref name="settle"/> more.</summary>
    public Scene Boot(string sceneFile, int settle = 120)
    {
        Load(sceneFile);
        for (int i = 0; i < 600 && !GameManagerBase.IsGameInitialized; i++) Frame();
        if (!GameManagerBase.IsGameInitialized) throw new InvalidOperationException("The game did not initialise");
        for (int i = 0; i < settle; i++) Frame();
        return Scene;
    }

    public void Frame()
    {
        Input.Advance();
        Scene.RunFrame(1 / 60f);
        MainThread.Instance?.Pump();
    }

    public static string ShippedFarm => Path.Combine(RepositoryContent(), "scenes", "Farm.json");

    /// <summary>
    /// The Farm scene of <paramref name="sections"/> world sections: the shipped file for the shipped count, else one
    /// the content builder writes into <paramref name="folder"/> (the sections past the shipped ones repeat them, east).
    /// </summary>
    public static string Farm(int sections, string folder)
    {
        if (sections == FarmScene.SectionCount) return ShippedFarm;
        var scene = FarmScene.Wide(sections);
        string file = Path.Combine(folder, scene.Name + ".json");
        File.WriteAllText(file, ContentWriter.Scene(scene));
        return file;
    }

    private void Shutdown()
    {
        if (Scene == null) return;
        Scene.DestroyAll(keepPersistent: false);
        Scene.RunFrame(1 / 60f);
        Scene = null!;
    }

    public void Dispose()
    {
        Shutdown();
        GameSetup.Reset();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
