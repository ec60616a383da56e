namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// The game's log: plain text lines to stderr and, once a file is attached, to a log file in the data folder.
/// Callers add their own prefixes ("JSON> ", "CFG> ", ...). Lines written from worker threads are serialised.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object _lock = new();
    private static TextWriter? _file;
    private static readonly List<Action<Level, string>> _listeners = new();

    /// <summary>When false, nothing goes to stderr (the log file and listeners still get every line).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Called for every line, after it was written. Tests use it to read what was logged.</summary>
    public static event Action<Level, string> LineWritten
    {
        add { lock (_lock) _listeners.Add(value); }
        remove { lock (_lock) _listeners.Remove(value); }
    }

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);
    public static void Exception(Exception exception) => Write(Level.Error, exception.ToString());

    /// <summary>Starts copying every line into <paramref name="path"/> (appended). Replaces an earlier file.</summary>
    public static void AttachFile(string path)
    {
        lock (_lock)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void DetachFile()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private static void Write(Level level, string message)
    {
        string line = level switch
        {
            Level.Warning => "Warning: " + message,
            Level.Error => "Error: " + message,
            _ => message,
        };
        Action<Level, string>[] listeners;
        lock (_lock)
        {
            if (EchoToConsole) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            listeners = _listeners.Count == 0 ? [] : _listeners.ToArray();
        }
        foreach (var listener in listeners) listener(level, message);
    }
}
