using SunnyParcels.Engine;
using SunnyParcels.Game;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// A fresh data folder, a pinned clock (local = UTC + 2 h) and a pinned JSON zone for one test, and the log lines
/// written meanwhile. The one reset puts everything back on dispose.
/// </summary>
internal sealed class SaveTestDataFolder : IDisposable
{
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test+02", "Test+02");

    public SaveTestDataFolder()
    {
        GameSetup.Reset();
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sp-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Path = Path;
        Clock = new ManualClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc), TimeSpan.FromHours(2));
        WallClock.Source = Clock;
        JSONUtils.LocalTimeZone = Zone;
        Log.EchoToConsole = false;
        Log.LineWritten += OnLine;
    }

    public string Path { get; }
    public ManualClock Clock { get; }
    public List<(Log.Level Level, string Text)> Lines { get; } = new();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public bool Logged(string part) => Lines.Any(line => line.Text.Contains(part, StringComparison.Ordinal));

    private void OnLine(Log.Level level, string text) => Lines.Add((level, text));

    public void Dispose()
    {
        GameSetup.Reset();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
