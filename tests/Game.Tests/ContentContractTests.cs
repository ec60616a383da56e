using SunnyParcels.App;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The committed content against the game's types: every scene and every template loads without a report, so each
/// member it names is open to content, each reference resolves and each required reference is set.
/// </summary>
public class ContentContractTests
{
    private static readonly string Content = StartupHarness.RepositoryContent();

    public static TheoryData<string> Scenes() =>
        new(Directory.GetFiles(Path.Combine(Content, "scenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    public static TheoryData<string> Templates()
    {
        string root = Path.Combine(Content, "templates");
        return new(Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^".json".Length].Replace('\\', '/')).Order());
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_loads_with_its_required_references_set(string scene)
    {
        using var harness = new StartupHarness();
        TypeIndex.AddAssembly(typeof(ToolkitDemo).Assembly);
        harness.Load(scene); // fails on any report of the loader
        Assert.Empty(ContentLoader.UnsetRequired(harness.Roots));
        Assert.NotEmpty(harness.Roots);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_loads_with_its_required_references_set(string template)
    {
        using var harness = new StartupHarness();
        EngineSetup.Reset();
        GameSetup.RegisterLoaders();
        var root = ContentLoader.GetTemplate(template);
        Assert.Empty(ContentLoader.Errors);
        Assert.NotNull(root);
        Assert.Empty(ContentLoader.UnsetRequired([root]));
    }
}
