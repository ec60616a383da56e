namespace SunnyParcels.ContentBuilder;

/// <summary>Every file the builder writes, and where content/ is.</summary>
public static class ContentFiles
{
    public static IEnumerable<TemplateFile> Templates => CropContent.Templates.Concat(HudContent.Templates).Concat(CharacterContent.Templates).Concat(FarmScene.Templates);

    public static IEnumerable<SceneFile> Scenes => [FarmScene.Scene, UIDemoScene.Scene, ToolkitDemoScene.Scene];

    /// <summary>Resource path (without ".json") to data record.</summary>
    public static IEnumerable<(string Path, IFields Data)> Data => CropContent.Definitions;

    /// <summary>Writes every file; returns how many.</summary>
    public static int WriteAll(string contentRoot)
    {
        int count = 0;
        CropContent.CopyIcons(contentRoot);
        foreach (var t in Templates) count += Write(contentRoot, "templates/" + t.Name + ".json", ContentWriter.Template(t));
        foreach (var s in Scenes) count += Write(contentRoot, "scenes/" + s.Name + ".json", ContentWriter.Scene(s));
        foreach (var a in CharacterContent.Animators) count += Write(contentRoot, "animators/" + a.Name + ".json", ContentWriter.Data(a.Definition, a.Name));
        foreach (var (path, data) in Data) count += Write(contentRoot, path + ".json", ContentWriter.Data(data, path));
        return count;
    }

    private static int Write(string root, string relative, string text)
    {
        string path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new System.Text.UTF8Encoding(false));
        return 1;
    }

    /// <summary>The content/ folder of the repository the current folder is in.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SunnyParcels.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new ContentBuildException("run the builder inside the repository (no SunnyParcels.slnx found above the current folder)");
    }
}
