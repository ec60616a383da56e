namespace SunnyParcels.ContentBuilder;

/// <summary>Every file the builder writes, and where content/ is.</summary>
public static class ContentFiles
{
    public static IEnumerable<TemplateFile> Templates =>
        CropContent.Templates.Concat(HudContent.Templates).Concat(BarnHudContent.Templates).Concat(CharacterContent.Templates).Concat(FarmScene.Templates).Concat(TreeContent.Templates).Concat(AnimalContent.Templates).Concat(PetContent.Templates).Concat(WaterContent.Templates)
            .Concat(WorldEventContent.Templates).Concat(FishingContent.Templates);

    public static IEnumerable<SceneFile> Scenes => [FarmScene.Scene, UIDemoScene.Scene, ToolkitDemoScene.Scene, DenseMeshDemoScene.Scene];

    /// <summary>Each JSON file by its path under content/, with the text it gets.</summary>
    public static IEnumerable<(string Path, Func<string> Text)> Json()
    {
        foreach (var t in Templates) yield return ("templates/" + t.Name + ".json", () => ContentWriter.Template(t));
        foreach (var s in Scenes) yield return ("scenes/" + s.Name + ".json", () => ContentWriter.Scene(s));
        foreach (var a in CharacterContent.Animators.Concat(BarnContent.Animators).Concat(TutorialContent.Animators)) yield return ("animators/" + a.Name + ".json", () => ContentWriter.Data(a.Definition, a.Name));
        foreach (var (path, data) in CropContent.Definitions) yield return (path + ".json", () => ContentWriter.Data(data, path));
        foreach (var (path, material) in WaterContent.MaterialFiles) yield return (path + ".json", () => JsonText.Write(material));
    }

    /// <summary>Writes every file (and the crop icons, copied from the sprites); returns how many JSON files.</summary>
    public static int WriteAll(string contentRoot)
    {
        int count = 0;
        CropContent.CopyIcons(contentRoot);
        foreach (var (relative, text) in Json())
        {
            string path = Path.Combine(contentRoot, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text(), new System.Text.UTF8Encoding(false));
            count++;
        }
        return count;
    }

    /// <summary>The content/ folder of the repository the current folder is in.</summary>
    public static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SunnyParcels.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new ContentBuildException("run the builder inside the repository (no SunnyParcels.slnx found above the current folder)");
    }
}
