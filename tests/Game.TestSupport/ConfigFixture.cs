using SunnyParcels.Engine;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// One configuration test: a fresh data folder, an empty parsed configuration, test cipher settings, a scene
/// holding a camera "Cam" and a light "Sun" for patches to change, and the log lines written meanwhile.
/// </summary>
public sealed class ConfigFixture : IDisposable
{
    public const string Key = "TestCipherKey-16";
    public const string Salt = "TestCipherIV--16";

    private readonly Action<Log.Level, string> _listener;
    private readonly List<(Log.Level Level, string Text)> _lines = new();

    public ConfigFixture()
    {
        GameSetup.Reset();
        Log.EchoToConsole = false;
        DataPath = Path.Combine(Path.GetTempPath(), "sp-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        DataFolder.Path = DataPath;
        Application.InternetReachable = true;
        // The watchdog reads a hand-moved clock (FramesUntil moves it a frame's worth per frame); by default only
        // the watchdog, never the request's own time-out, ends a download.
        ConfigLoader.DownloadTimeout = TimeSpan.FromMinutes(5);
        ConfigLoader.RequestTimeout = TimeSpan.FromMinutes(5);
        ConfigLoader.RealTime = () => RealNow;
        Settings = new ConfigSettings { CipherKey = Key, CipherSalt = Salt };
        ConfigSettings.Current = Settings;
        Scene = new Scene("ConfigTest");
        Scene.Active = Scene;
        Camera = new SceneObject("Cam").AddComponent<Camera>();
        Sun = new SceneObject("Sun").AddComponent<Light>();
        Host = new SceneObject("Host").AddComponent<RoutineHost>();
        _listener = (level, text) => { lock (_lines) _lines.Add((level, text)); };
        Log.LineWritten += _listener;
        Scene.RunFrame(1f / 60f);
    }

    public string DataPath { get; }

    /// <summary>What the download watchdog reads as real time.</summary>
    public TimeSpan RealNow { get; set; }
    public ConfigSettings Settings { get; }
    public Scene Scene { get; }
    public Camera Camera { get; }
    public Light Sun { get; }
    public RoutineHost Host { get; }

    public ConfigCipher Cipher => new(Key, Salt);

    public List<(Log.Level Level, string Text)> Lines
    {
        get { lock (_lines) return _lines.ToList(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == Log.Level.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == Log.Level.Warning).Select(l => l.Text);

    public bool Logged(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    public void ClearLog()
    {
        lock (_lines) _lines.Clear();
    }

    /// <summary>Runs frames until the condition holds; a bound on real time keeps a broken download from hanging the run.</summary>
    public void FramesUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("The condition did not hold within 30 s");
            Scene.RunFrame(1f / 60f);
            RealNow += TimeSpan.FromSeconds(1.0 / 60);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Scene.DestroyAll(keepPersistent: false);
        Scene.RunFrame(1f / 60f);
        GameSetup.Reset();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
