using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>
/// A window start builds the scene's objects on a worker while the window opens; a headless start loads them on the
/// game's thread. A scene with problems, a broken one and a missing one must be reported the same by both.
/// </summary>
public class SceneProblemWindowTests
{
    public static TheoryData<string, string?> Scenes() => new()
    {
        // an unknown layer, member and component, a member closed to content, required members left unset
        {
            "problems",
            """{ "objects": [ { "name": "Stand", "layer": "Nowhere", "components": [ { "type": "MeshRenderer", "Shine": 1 }, { "type": "NoSuchThing" }, { "type": "CameraRig", "Target": "/Missing" } ] } ] }"""
        },
        { "broken", """{ "objects": [ { "name": "Stand", """ },
        // an object entry that is no object, after a good one
        { "not an object", """{ "objects": [ { "name": "Stand" }, 7 ] }""" },
        { "missing", null },
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_window_start_reports_a_scene_as_a_headless_start_does(string label, string? json)
    {
        string name = "Problems" + Guid.NewGuid().ToString("N");
        string file = Path.Combine(AppContext.BaseDirectory, "content", "scenes", name + ".json");
        if (json != null) File.WriteAllText(file, json);
        try
        {
            var (windowExit, windowLines, windowOutput) = Start(name, window: true);
            var (headlessExit, headlessLines, headlessOutput) = Start(name, window: false);
            Assert.True(headlessExit == windowExit, $"the window start exited {windowExit}, the headless one {headlessExit}:\n{windowOutput}\n{headlessOutput}");
            Assert.Equal(headlessLines, windowLines);
            Assert.True(windowExit == (label == "problems" ? 0 : 1), $"both starts exited {windowExit}:\n{windowOutput}");
            if (label == "problems") Assert.Equal(16, windowLines.Count(l => l.Contains(name + ".json: object /Stand", StringComparison.Ordinal)));
            else Assert.Contains(windowLines, l => l.StartsWith("Error: The scene could not be loaded: ", StringComparison.Ordinal));
        }
        finally { File.Delete(file); }
    }

    /// <summary>The exit code, the scene's lines of the log (each problem is logged, then listed as a warning) in order, and what the run printed.</summary>
    private static (int Exit, List<string> Lines, string Output) Start(string scene, bool window)
    {
        string data = Directory.CreateTempSubdirectory("sp-scene-problems-").FullName;
        string[] args = ["--scene", scene, "--frames", "2"];
        var (exit, output) = window ? WindowRun.Run(data, args) : WindowRun.RunHeadless(data, [.. args, "--headless"]);
        string log = Path.Combine(data, "game.log");
        Assert.True(File.Exists(log), output);
        // a window start keeps the list of what the JIT compiled for the next one; a headless start keeps nothing
        Assert.Equal(window, File.Exists(Path.Combine(data, StartupJitList.FileName)));
        var lines = File.ReadLines(log).Where(l => l.Contains(scene, StringComparison.Ordinal) || l.Contains("could not be loaded", StringComparison.Ordinal)).ToList();
        return (exit, lines, output);
    }
}
