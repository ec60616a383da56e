using System.Text.Json;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// A desktop stand-in for an outside event service (analytics, social, attribution): keeps what it receives in memory and
/// appends it as JSON lines to a file of the data folder. Nothing leaves the machine.
/// </summary>
[ScriptHidden]
public sealed class LocalEventRecorder
{
    private readonly List<RecordedEvent> _events = new();
    private readonly object _fileLock = new();

    public LocalEventRecorder(string fileName)
    {
        FileName = fileName;
    }

    /// <summary>A plain file name inside the data folder.</summary>
    public string FileName { get; }

    public bool WriteToFile { get; set; } = true;

    /// <summary>Set by the service's start.</summary>
    public bool Started { get; set; }

    public string? FilePath => DataFolder.FileIn(FileName);

    public IReadOnlyList<RecordedEvent> Events
    {
        get { lock (_events) return _events.ToArray(); }
    }

    public void Clear()
    {
        lock (_events) _events.Clear();
    }

    public void Record(string kind, string name, double? value = null, IDictionary<string, object>? arguments = null)
    {
        var recorded = new RecordedEvent(kind, name, value, arguments == null ? null : ToJson(arguments));
        lock (_events) _events.Add(recorded);
        if (WriteToFile) Append(recorded);
    }

    /// <summary>The JSON form of an argument map; values that cannot be written as JSON are written as their text.</summary>
    public static string ToJson(IDictionary<string, object> arguments)
    {
        try
        {
            return JsonSerializer.Serialize(arguments);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            return JsonSerializer.Serialize(arguments.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    private void Append(RecordedEvent recorded)
    {
        string? path = FilePath;
        if (path == null) return;
        string line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = WallClock.UtcNow.ToString("O"),
            ["kind"] = recorded.Kind,
            ["name"] = recorded.Name,
            ["value"] = recorded.Value,
            ["args"] = recorded.ArgumentsJson,
        });
        try
        {
            lock (_fileLock)
            {
                DataFolder.Ensure();
                File.AppendAllText(path, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write to {path}: {e.Message}");
        }
    }
}
