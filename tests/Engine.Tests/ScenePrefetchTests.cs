using System.Text;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// A scene file read and parsed ahead on a worker (while the window opens) gives the load exactly what reading it at
/// load time gives: the same objects and values, the same problems.
/// </summary>
public class ScenePrefetchTests : EngineFixture
{
    private readonly string _root = Directory.CreateTempSubdirectory("sp-prefetch-").FullName;

    public sealed class Sign : Behaviour
    {
        [Content]
        public string? Text;
        [Content]
        public List<Vector3> Points = new();
    }

    public ScenePrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Resources.Root = _root;
    }

    private void WriteScene(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, "scenes", name + ".json"), bytes);

    private static byte[] Utf8(string json) => Encoding.UTF8.GetBytes(json);

    private const string Farm = """{ "objects": [ { "name": "Gate", "components": [ { "type": "Sign", "Text": "Open", "Points": [[1, 2, 3], [4, 5, 6]] } ] } ] }""";

    /// <summary>What a load gives: each root's name and its sign's text and points, the problems reported, or the error.</summary>
    private string Load(string name)
    {
        var scene = new Scene(name);
        int errors = ContentLoader.Errors.Count;
        try
        {
            var roots = ContentLoader.LoadScene(name, scene);
            var seen = roots.Select(r => r.GetComponent<Sign>() is { } s ? $"{r.Name}: {s.Text} {string.Join(' ', s.Points)}" : r.Name);
            return string.Join(" | ", seen.Concat(ContentLoader.Errors.Skip(errors)));
        }
        catch (ContentException e) { return "error: " + e.Message; }
        finally { scene.DestroyAll(keepPersistent: false); }
    }

    public static TheoryData<string, byte[]> Files() => new()
    {
        { "plain", Utf8(Farm) },
        // a byte order mark, which reading the file as text dropped
        { "bom", [.. Encoding.UTF8.GetPreamble(), .. Utf8(Farm)] },
        // a Latin-1 "é" is no UTF-8: text reading turned it into the replacement character
        { "latin1", Encoding.Latin1.GetBytes(Farm.Replace("Open", "Café")) },
        { "utf16", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Farm)] },
        { "broken", Utf8("""{ "objects": [ { "name": "Gate", """) },
        { "no objects", Utf8("""{ "things": [] }""") },
        { "bad value", Utf8("""{ "objects": [ { "name": "Gate", "components": [ { "type": "Sign", "Points": [[1, "x", 3]] } ] } ] }""") },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_scene_read_ahead_loads_as_the_file_read_at_load_time(string label, byte[] bytes)
    {
        WriteScene("Farm", bytes);
        string atLoad = Load("Farm");
        ContentLoader.PrefetchScene("Farm");
        string ahead = Load("Farm");
        Assert.Equal(atLoad, ahead);
        if (label is "plain" or "bom" or "utf16") Assert.Equal("Gate: Open (1.00, 2.00, 3.00) (4.00, 5.00, 6.00)", ahead);
        if (label == "latin1") Assert.Equal("Gate: Caf\uFFFD (1.00, 2.00, 3.00) (4.00, 5.00, 6.00)", ahead);
    }

    [Fact]
    public void A_read_ahead_serves_one_load_of_its_own_file_only()
    {
        WriteScene("Farm", Utf8(Farm));
        WriteScene("Demo", Utf8("""{ "objects": [ { "name": "Stage" } ] }"""));
        ContentLoader.PrefetchScene("Farm");
        Assert.Equal("Stage", Load("Demo"));
        Assert.StartsWith("Gate: Open", Load("Farm"));
        // taken once: a later load reads the file as it is now
        WriteScene("Farm", Utf8(Farm.Replace("Open", "Closed")));
        Assert.StartsWith("Gate: Closed", Load("Farm"));
    }

    [Fact]
    public void A_missing_scene_read_ahead_is_still_reported_as_missing()
    {
        ContentLoader.PrefetchScene("Nowhere");
        Assert.StartsWith("error: Scene file ", Load("Nowhere"));
        Assert.EndsWith("does not exist", Load("Nowhere"));
    }
}
