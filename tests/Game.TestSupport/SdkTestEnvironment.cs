using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A fresh engine and SDK for one test: a temporary data folder and content folder, the main thread's context on the
/// test thread, a capture of the log, and sleeps and delays under the test's control.
/// </summary>
public sealed class SdkTestEnvironment : IDisposable
{
    private readonly Action<Log.Level, string> _listener;
    private readonly List<(Log.Level Level, string Text)> _lines = new();

    public SdkTestEnvironment()
    {
        GameSetup.Reset();
        Root = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(Root, "content"));
        // The shipped SDK configuration file, so the ad-mediation adapter starts as in the game.
        string shipped = Path.Combine(Resources.Root, "Ostrel Games", "Ostrel Lumbo", "config.json");
        if (File.Exists(shipped)) WriteContent("Ostrel Games/Ostrel Lumbo/config.json", File.ReadAllText(shipped));
        Resources.Root = Path.Combine(Root, "content");
        Main = MainThread.Install();
        Scene = new Scene("Test");
        Scene.Active = Scene;
        SdkTiming.Sleep = ms => Sleeps.Add(ms);
        SdkTiming.Delay = ms => Delays.Start(ms);
        Log.EchoToConsole = false;
        _listener = (level, text) => { lock (_lines) _lines.Add((level, text)); };
        Log.LineWritten += _listener;
    }

    public string Root { get; }
    public MainThread Main { get; }
    public Scene Scene { get; }
    public List<int> Sleeps { get; } = new();
    public SdkManualDelays Delays { get; } = new();

    public IReadOnlyList<(Log.Level Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public int CountLines(string fragment) => Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public void WriteContent(string relativePath, string text)
    {
        string path = Path.Combine(Root, "content", relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteQuarrowSettings(string appId, bool debug = true) =>
        WriteContent("Quarrow/Settings.json", $"{{\"androidAppID\": \"{appId}\", \"iOSAppID\": \"\", \"debugEnabled\": {(debug ? "true" : "false")}}}");

    /// <summary>Pumps the main thread until the condition holds; fails after 10 s of waiting.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Main.Pump();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Gave up waiting for " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits for a task while pumping the main thread, which its continuations may need.</summary>
    public void Await(Task? task)
    {
        if (task == null) return;
        PumpUntil(() => task.IsCompleted, "a background task");
        Main.Pump();
    }

    /// <summary>The result of a task, pumping the main thread while it runs.</summary>
    public T Result<T>(Task<T> task)
    {
        Await(task);
        return task.GetAwaiter().GetResult();
    }

    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(dt);
    }

    public void Dispose()
    {
        GameSetup.Reset();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
