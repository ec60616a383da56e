using System.Text.Json.Nodes;
using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Bench;

/// <summary>
/// Boots the game's Farm content headless as the application does, over a temporary data folder; optionally a farm
/// widened in code to more world sections, copied from the shipped farm's own sections.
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

    /// <summary>A fresh engine and game over the data folder, then the scene file loaded; no frame is run.</summary>
    public Scene Load(string sceneFile)
    {
        Shutdown();
        GameSetup.Reset();
        Directory.CreateDirectory(DataPath);
        DataFolder.Path = DataPath;
        Resources.Root = RepositoryContent();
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
    /// Writes a farm of <paramref name="factor"/> × the shipped sections: each copy of a section is moved east by the
    /// width of the shipped farm, its objects renamed and its references pointed at its own copies.
    /// </summary>
    public static string WideFarm(int factor, string folder)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedFarm))!;
        var world = root["objects"]!.AsArray().First(o => (string?)o!["name"] == "World")!;
        var sections = world["children"]!.AsArray();
        int shipped = sections.Count;
        int first = int.MaxValue, last = int.MinValue;
        foreach (var s in sections)
            foreach (var p in s!["children"]!.AsArray())
                if (p!["components"]?.AsArray().FirstOrDefault(c => (string?)c!["type"] == "Parcel") != null)
                {
                    int column = int.Parse(((string)p["name"]!).Split('_')[1]);
                    (first, last) = (Math.Min(first, column), Math.Max(last, column));
                }
        int columns = last - first + 1;
        float width = columns * Parcel.Size;
        var sectionRefs = world["components"]![0]!["Sections"]!.AsArray();
        string refPrefix = ((string)sectionRefs[0]!).StartsWith('/') ? "/World/" : "";
        for (int copy = 1; copy < factor; copy++)
        {
            for (int s = 0; s < shipped; s++)
            {
                string text = sections[s]!.ToJsonString();
                int newIndex = copy * shipped + s;
                text = text.Replace($"Section_{s}", $"Section_{newIndex}").Replace($"Section{s}\"", $"Section{newIndex}\"")
                           .Replace($"Worker_{s}\"", $"Worker_{newIndex}\"");
                var node = JsonNode.Parse(text)!;
                Shift(node, copy * columns, width * copy);
                node["components"]![0]!["LeftMostX"] = (float)node["components"]![0]!["LeftMostX"]! + width * copy;
                foreach (var p in node["children"]!.AsArray())
                    foreach (var c in p!["components"]?.AsArray() ?? [])
                        if ((string?)c!["type"] == "Parcel") c["SectionIndex"] = newIndex;
                sections.Add(node);
                sectionRefs.Add(refPrefix + $"Section_{newIndex}");
            }
        }
        string file = Path.Combine(folder, $"Farm{factor}x.json");
        File.WriteAllText(file, root.ToJsonString());
        return file;
    }

    /// <summary>Renames Parcel_X_Z / Field_X_Z (and references to them) by <paramref name="columns"/> and moves parcels east.</summary>
    private static void Shift(JsonNode section, int columns, float dx)
    {
        string text = section.ToJsonString();
        text = System.Text.RegularExpressions.Regex.Replace(text, @"(Parcel|Field)_(-?\d+)_(-?\d+)",
            m => $"{m.Groups[1].Value}_{int.Parse(m.Groups[2].Value) + columns}_{m.Groups[3].Value}");
        var moved = JsonNode.Parse(text)!;
        section["children"] = moved["children"]!.DeepClone();
        foreach (var p in section["children"]!.AsArray())
        {
            if (p!["position"] is JsonArray pos) pos[0] = (float)pos[0]! + dx;
        }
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
