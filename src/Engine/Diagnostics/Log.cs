namespace SunnyParcels.Engine.Diagnostics;

/// <summary>
/// The game's log: plain text lines to stderr and, once a file is attached, to a log file in the data folder.
/// Callers add their own prefixes ("JSON> ", "CFG> ", ...). Lines written from worker threads are serialised.
/// Logging never throws: text that cannot be encoded (a lone surrogate) is replaced, and a line that cannot be
/// written (a full disk, a closed stderr, an unwritable file) is lost, not the game. The file never grows past
/// <see cref="MaxFileBytes"/>: the line that would take it past the size starts a new one, and the full file is kept
/// beside it with ".1" appended (the one before that is dropped), so the log's files take at most twice the size.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    private static readonly object _lock = new();
    private static Stream? _file;
    private static string? _filePath;
    private static long _fileLength;

    public const long DefaultMaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The size at which the log file is set aside as "name.1" and a new one begins.</summary>
    [ScriptHidden]
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>
    /// When set, asked first for every line: false drops the line everywhere (console, file, listeners). A pass that
    /// may log without bound (the remote configuration's parse and application) caps itself with it.
    /// </summary>
    [ScriptHidden]
    public static Func<Level, string, bool>? Gate { get; set; }

    /// <summary>The file kept from before the last rotation.</summary>
    public static string RotatedPath(string path) => path + ".1";
    private static bool _fileFailureReported;
    private static readonly System.Text.Encoding FileEncoding = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false);
    private static readonly List<Action<Level, string>> _listeners = new();

    /// <summary>When false, nothing goes to stderr (the log file and listeners still get every line).</summary>
    [ScriptHidden]
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Called for every line, after it was written. Tests use it to read what was logged.</summary>
    [ScriptHidden]
    public static event Action<Level, string> LineWritten
    {
        add { lock (_lock) _listeners.Add(value); }
        remove { lock (_lock) _listeners.Remove(value); }
    }

    // The lines this thread holds back instead of writing (HoldLines), or null when it writes them at once.
    [ThreadStatic] private static List<(Level Level, string Message)>? _held;

    /// <summary>
    /// From now on the lines this thread writes are kept in the returned list instead of being written, until
    /// <see cref="StopHolding"/>; <see cref="WriteHeld"/> writes them later, on any thread, as if they were written
    /// then (the gate, the console, the file and the listeners see them at that point). A build made on a worker
    /// ahead of its use keeps its lines where they would have been.
    /// </summary>
    internal static List<(Level Level, string Message)> HoldLines() => _held = new();

    internal static void StopHolding() => _held = null;

    internal static void WriteHeld(List<(Level Level, string Message)> lines)
    {
        foreach (var (level, message) in lines) Write(level, message);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the lines this thread writes dropped: for work done ahead on a worker whose
    /// result is thrown away (a read that only fills the readers' caches), so it leaves nothing in the log.
    /// </summary>
    [ScriptHidden]
    public static void Discarding(Action action)
    {
        var outer = _held;
        HoldLines();
        try
        {
            action();
        }
        finally
        {
            _held = outer;
        }
    }

    [ScriptReachable] public static void Info(string message) => Write(Level.Info, message);
    [ScriptReachable] public static void Warning(string message) => Write(Level.Warning, message);
    [ScriptReachable] public static void Error(string message) => Write(Level.Error, message);
    [ScriptReachable] public static void Exception(Exception exception) => Write(Level.Error, exception.ToString());

    /// <summary>Starts copying every line into <paramref name="path"/> (appended). Replaces an earlier file.</summary>
    [ScriptHidden]
    public static void AttachFile(string path)
    {
        lock (_lock)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                OpenFile(path);
                _fileFailureReported = false;
                // A file left over the size by an earlier run is set aside before the first line.
                if (_fileLength >= MaxFileBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _file = null;
                _filePath = null;
                WriteToConsole($"Cannot open the log file {path}: {e.Message}");
            }
        }
    }

    private static void OpenFile(string path, FileMode mode = FileMode.Append)
    {
        // Unbuffered: a line the disk refuses is dropped whole and never held back to fail again.
        _file = new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
        _filePath = path;
        _fileLength = _file.CanSeek ? _file.Length : 0;
    }

    /// <summary>
    /// The full file becomes "name.1" and a new one begins. When it cannot be moved, it starts again empty: the size
    /// holds either way.
    /// </summary>
    private static void Rotate()
    {
        string path = _filePath!;
        CloseFile();
        try
        {
            File.Move(path, RotatedPath(path), overwrite: true);
            OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                OpenFile(path, FileMode.Create);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                WriteToConsole($"The log file {path} cannot be started again ({again.Message}); lines go to the console only");
                return;
            }
            WriteToConsole($"The log file could not be kept as {RotatedPath(path)} ({e.Message}); it starts again empty");
        }
    }

    /// <summary>Back to a fresh process: echo on, no file, nobody listening.</summary>
    [ScriptHidden]
    public static void Reset()
    {
        DetachFile();
        EchoToConsole = true;
        MaxFileBytes = DefaultMaxFileBytes;
        Gate = null;
        _fileFailureReported = false;
        lock (_lock) _listeners.Clear();
    }

    [ScriptHidden]
    public static void DetachFile()
    {
        lock (_lock) CloseFile();
    }

    private static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was buffered; closing cannot lose a line.
        }
        _file = null;
        _filePath = null;
        _fileLength = 0;
    }

    private static void Write(Level level, string message)
    {
        if (_held is { } held)
        {
            held.Add((level, message));
            return;
        }
        Func<Level, string, bool>? gate = Gate;
        if (gate != null && !gate(level, message ?? "")) return;
        message = Printable(message ?? "");
        string line = level switch
        {
            Level.Warning => "Warning: " + message,
            Level.Error => "Error: " + message,
            _ => message,
        };
        Action<Level, string>[] listeners;
        lock (_lock)
        {
            if (EchoToConsole) WriteToConsole(line);
            if (_file != null) WriteToFile(line);
            listeners = _listeners.Count == 0 ? [] : _listeners.ToArray();
        }
        foreach (var listener in listeners)
        {
            try
            {
                listener(level, message);
            }
            catch (Exception e)
            {
                WriteToConsole($"A log listener failed: {e.Message}");
            }
        }
    }

    private static void WriteToConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or ArgumentException)
        {
            // stderr closed or full: the line is lost.
        }
    }

    private static void WriteToFile(string line)
    {
        try
        {
            byte[] bytes = FileEncoding.GetBytes(line + "\n");
            if (_fileLength > 0 && _fileLength + bytes.Length > MaxFileBytes)
            {
                Rotate();
                if (_file == null) return;
            }
            _file!.Write(bytes);
            _fileLength += bytes.Length;
            _fileFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // A full disk costs this line; the next one is tried again. Said once per run of failures.
            if (_fileFailureReported) return;
            _fileFailureReported = true;
            WriteToConsole($"The log file cannot be written ({e.Message}); lines are lost until it can");
        }
    }

    /// <summary>The text with every unpaired surrogate (which no encoding can write) replaced by U+FFFD.</summary>
    public static string Printable(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsSurrogate(text[i])) i++;
        if (i == text.Length) return text;
        var builder = new System.Text.StringBuilder(text.Length);
        builder.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else
            {
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }
        return builder.ToString();
    }
}
