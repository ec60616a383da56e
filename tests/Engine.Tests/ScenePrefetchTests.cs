using System.Text;
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// A scene file read and parsed ahead on a worker (while the window opens), or built ahead there and woken later,
/// gives exactly what a load at that point gives: the same objects and values, the same problems and log lines.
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
        [Content]
        public Sign? Next;

        /// <summary>The thread the sign was woken on.</summary>
        public int WokenOn;

        protected override void Awake()
        {
            WokenOn = Environment.CurrentManagedThreadId;
            Log.Info($"{Name} awake");
        }
    }

    public ScenePrefetchTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Resources.Root = _root;
    }

    private void WriteScene(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(_root, "scenes", name + ".json"), bytes);

    private static byte[] Utf8(string json) => Encoding.UTF8.GetBytes(json);

    private const string Farm = """{ "objects": [ { "name": "Gate", "components": [ { "type": "Sign", "Text": "Open", "Points": [[1, 2, 3], [4, 5, 6]], "Next": "/Stile" } ] }, { "name": "Stile", "components": [ { "type": "Sign" } ] } ] }""";

    /// <summary>
    /// What a load gives: each root's name, its sign's text, points and next sign, the problems reported, or the
    /// error; then the lines logged. <paramref name="ahead"/> builds the objects on a worker first, then wakes them.
    /// </summary>
    private static string Load(string name, bool ahead = false)
    {
        var scene = new Scene(name);
        int errors = ContentLoader.Errors.Count;
        var lines = new List<string>();
        void Listen(Log.Level level, string line) => lines.Add($"{level} {line}");
        Log.LineWritten += Listen;
        try
        {
            var roots = ahead ? ContentLoader.BuildSceneAhead(name, scene).Wake() : ContentLoader.LoadScene(name, scene);
            var seen = roots.Select(r => r.GetComponent<Sign>() is { } s ? $"{r.Name}: {s.Text} {string.Join(' ', s.Points)} next {s.Next?.Name}" : r.Name);
            return string.Join(" | ", seen.Concat(ContentLoader.Errors.Skip(errors)).Concat(lines));
        }
        catch (ContentException e) { return "error: " + e.Message + " | " + string.Join(" | ", lines); }
        finally
        {
            Log.LineWritten -= Listen;
            scene.DestroyAll(keepPersistent: false);
        }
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
        { "bad members", Utf8("""{ "objects": [ { "name": "Gate", "layer": "Nowhere", "components": [ { "type": "Sign", "Colour": 1, "Next": "/Missing" }, { "type": "NoSuchThing" } ] } ] }""") },
        { "not an object", Utf8("""{ "objects": [ { "name": "Gate", "components": [ { "type": "Sign" } ] }, 7 ] }""") },
    };

    private const string Plain = "Gate: Open (1.00, 2.00, 3.00) (4.00, 5.00, 6.00) next Stile | Stile:   next  | Info Gate awake | Info Stile awake";

    [Theory]
    [MemberData(nameof(Files))]
    public void A_scene_read_or_built_ahead_loads_as_the_file_read_at_load_time(string label, byte[] bytes)
    {
        WriteScene("Farm", bytes);
        string atLoad = Load("Farm");
        ContentLoader.PrefetchScene("Farm");
        Assert.Equal(atLoad, Load("Farm"));
        Assert.Equal(atLoad, Load("Farm", ahead: true));
        ContentLoader.PrefetchScene("Farm");
        Assert.Equal(atLoad, Load("Farm", ahead: true));
        if (label is "plain" or "bom" or "utf16") Assert.Equal(Plain, atLoad);
        if (label == "latin1") Assert.Equal(Plain.Replace("Open", "Caf\uFFFD"), atLoad);
        if (label == "bad members") Assert.Equal(4, atLoad.Split(" | ").Count(p => p.StartsWith("Error Content> Farm.json: object /Gate", StringComparison.Ordinal)));
        if (label is "broken" or "no objects" or "not an object") Assert.StartsWith("error: Farm.json: ", atLoad);
    }

    [Fact]
    public void A_build_ahead_touches_neither_the_scene_nor_the_log_until_it_is_woken_on_the_waking_thread()
    {
        WriteScene("Farm", Utf8(Farm.Replace("\"Next\": \"/Stile\"", "\"Next\": \"/Stile\", \"Colour\": 1")));
        var lines = new List<(string Line, int Thread)>();
        Log.LineWritten += (_, line) => { lock (lines) lines.Add((line, Environment.CurrentManagedThreadId)); };
        var scene = new Scene("Farm");
        int here = Environment.CurrentManagedThreadId;

        var build = ContentLoader.BuildSceneAhead("Farm", scene);
        build.Wait();
        Assert.Empty(scene.Roots);
        Assert.Empty(lines);
        Assert.Equal(0, scene.LiveBehaviourCount);

        var roots = build.Wake();
        var gate = roots[0].GetComponent<Sign>()!;
        Assert.Equal(here, gate.WokenOn);
        Assert.Same(roots[1].GetComponent<Sign>(), gate.Next);
        Assert.Equal(roots, scene.Roots);
        // the build's problem first, then the callbacks, each written by the thread that woke the scene
        Assert.Equal(["Content> Farm.json: object /Gate: component Sign: no field or property \"Colour\"", "Gate awake", "Stile awake"], lines.Select(l => l.Line));
        Assert.All(lines, l => Assert.Equal(here, l.Thread));
        Assert.Throws<InvalidOperationException>(() => build.Wake());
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
        // a build ahead of another file leaves the read ahead to its own file
        ContentLoader.PrefetchScene("Farm");
        Assert.StartsWith("Stage", Load("Demo", ahead: true));
        Assert.StartsWith("Gate: Closed", Load("Farm", ahead: true));
    }

    [Fact]
    public void A_missing_scene_read_or_built_ahead_is_still_reported_as_missing()
    {
        string atLoad = Load("Nowhere");
        Assert.StartsWith("error: Scene file ", atLoad);
        Assert.EndsWith("does not exist | ", atLoad);
        ContentLoader.PrefetchScene("Nowhere");
        Assert.Equal(atLoad, Load("Nowhere"));
        Assert.Equal(atLoad, Load("Nowhere", ahead: true));
    }
}
