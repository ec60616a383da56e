namespace SunnyParcels.Engine.Storage;

/// <summary>
/// The application's data folder: saves, caches, preferences and the log live here.
/// <c>$XDG_DATA_HOME/SunnyParcels</c>, else <c>~/.local/share/SunnyParcels</c>; <c>--data-dir</c> overrides it.
/// </summary>
[ScriptHidden]
public static class DataFolder
{
    private static string? _path;

    /// <summary>
    /// The folder in use. The default is filled in only while no folder was set, so a worker thread that reads the
    /// path at the moment a folder is set cannot put the default back over it.
    /// </summary>
    public static string Path
    {
        get => Volatile.Read(ref _path) ?? Interlocked.CompareExchange(ref _path, DefaultPath(), null) ?? _path!;
        set => Volatile.Write(ref _path, System.IO.Path.GetFullPath(value));
    }

    /// <summary>Back to <see cref="DefaultPath"/> (forgets a <c>--data-dir</c> or a test's folder).</summary>
    public static void Reset()
    {
        _path = null;
        WriteStepHook = null;
    }

    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "SunnyParcels");
    }

    public const string LockFileName = "game.lock";

    /// <summary>
    /// Takes the data folder for this process: an exclusive hold on "game.lock" in it, which the system drops when the
    /// process ends, however it ends. Null when another running process holds it (a second copy of the game).
    /// </summary>
    public static FileStream? TryLock()
    {
        string path = System.IO.Path.Combine(Ensure(), LockFileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            writer.Flush();
            return stream;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Makes sure the folder exists and returns it.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    /// <summary>
    /// The full path of a plain file name inside the data folder, or null when <paramref name="fileName"/>
    /// is not a plain name (a separator, "..", a rooted path or an empty text could leave the folder).
    /// </summary>
    public static string? FileIn(string? fileName)
    {
        if (!IsPlainFileName(fileName)) return null;
        return System.IO.Path.Combine(Path, fileName!);
    }

    public static bool IsPlainFileName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName)
        && fileName != "." && fileName != ".."
        && fileName.IndexOfAny(['/', '\\', '\0']) < 0
        && !System.IO.Path.IsPathRooted(fileName)
        && fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0;

    /// <summary>
    /// Called after each step of <see cref="WriteAllTextAtomic"/> with the step's name and the file it wrote. Tests
    /// throw from it to cut a write where a kill could, and look at what is left.
    /// </summary>
    public static Action<string, string>? WriteStepHook { get; set; }

    /// <summary>
    /// Writes a file atomically: a temporary file beside it is written and flushed, then renamed over the target,
    /// so a crash mid-write never leaves a half-written file. With <paramref name="backupPath"/> the previous file is
    /// kept there, itself through a temporary copy and a rename: at every moment the target and the backup are each
    /// either their old or their new whole content. A write that fails removes its temporary file.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string contents, string? backupPath = null) =>
        WriteAtomic(path, stream =>
        {
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
            writer.Write(contents);
        }, backupPath);

    /// <summary>
    /// <see cref="WriteAllTextAtomic"/> for contents written straight to the temporary file's stream by
    /// <paramref name="write"/> (a serialiser), with no text in memory. Whatever <paramref name="write"/> throws
    /// leaves the target and the backup as they were and removes the temporary files. The backup's copy is made
    /// while the new contents are written (each flushed to disk at the same time); the renames keep their order.
    /// </summary>
    public static void WriteAtomic(string path, Action<Stream> write, string? backupPath = null) =>
        WriteAtomic(path, write, static (stream, write) => write(stream), backupPath);

    /// <summary>
    /// <see cref="WriteAtomic(string, Action{Stream}, string?)"/> with <paramref name="state"/> handed to
    /// <paramref name="write"/>, so a caller that writes often (the saves) makes no closure for it.
    /// </summary>
    public static void WriteAtomic<TState>(string path, TState state, Action<Stream, TState> write, string? backupPath = null)
    {
        var names = NamesOf(path);
        string dir = names.Folder;
        if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
        string temp = names.Temp;
        var backupNames = backupPath != null ? NamesOf(backupPath) : null;
        // A folder (or anything but a file) under one of the names would fail every write for good.
        MoveAsideIfNotFile(temp);
        MoveAsideIfNotFile(path);
        if (backupPath != null)
        {
            MoveAsideIfNotFile(backupPath);
            MoveAsideIfNotFile(backupNames!.Temp);
        }
        string? backupTemp = backupPath != null && File.Exists(path) ? backupNames!.Temp : null;
        var copy = backupTemp == null ? null : BackupCopy.Start(path, backupTemp);
        try
        {
            // Written straight to the file's handle through a stream kept per thread (saves come every few seconds
            // of play): the serialisers write whole buffers of their own, so a stream's buffer would only copy them.
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var stream = HandleStream.Over(file);
                try
                {
                    write(stream, state);
                }
                finally
                {
                    stream.Release();
                }
                RandomAccess.FlushToDisk(file);
            }
        }
        catch
        {
            // The copy ends before the files are cleaned up; the write's failure is the one reported.
            copy?.Finish(rethrow: false);
            TryDelete(temp);
            if (backupTemp != null) TryDelete(backupTemp);
            throw;
        }
        try
        {
            copy?.Finish(rethrow: true);
            WriteStepHook?.Invoke("temp", temp);
            if (backupTemp != null)
            {
                WriteStepHook?.Invoke("backup-copy", backupTemp);
                Rename(backupTemp, backupNames!.TempBytes, backupPath!, backupNames.PathBytes);
                WriteStepHook?.Invoke("backup", backupPath!);
            }
            Rename(temp, names.TempBytes, path, names.PathBytes);
            WriteStepHook?.Invoke("replace", path);
            // The renames are entries of the folder: without this a power cut can still undo them.
            SyncDirectory(dir, names.FolderBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (backupTemp != null) TryDelete(backupTemp);
            throw;
        }
    }

    // The folder and temporary name of each file written, and the three as the system's file calls take them (UTF-8,
    // ended by a zero), kept for full paths (saves come every few seconds of play); a relative path is resolved again
    // each time, as the working folder may change.
    private sealed record FileNames(string Folder, string Temp, byte[] PathBytes, byte[] FolderBytes, byte[] TempBytes);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, FileNames> _names = new();

    private static FileNames NamesOf(string path)
    {
        if (_names.TryGetValue(path, out var kept)) return kept;
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!, temp = path + ".tmp";
        var names = new FileNames(folder, temp, NativeName(path), NativeName(folder), NativeName(temp));
        if (!System.IO.Path.IsPathFullyQualified(path)) return names;
        if (_names.Count >= 64) _names.Clear(); // test runs write to many folders; the game to a few files
        _names[path] = names;
        return names;
    }

    private static byte[] NativeName(string path)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// <c>File.Move(from, to, overwrite: true)</c>: the system's rename of the names as kept, and where that is not
    /// at hand or fails, the framework's move (which then does the move or reports why not).
    /// </summary>
    private static void Rename(string from, byte[] fromBytes, string to, byte[] toBytes)
    {
        if (!OperatingSystem.IsWindows() && NativeFiles.rename(fromBytes, toBytes) == 0) return;
        File.Move(from, to, overwrite: true);
    }

    /// <summary>
    /// When <paramref name="path"/> is a folder, renames it to a free name beside it (with a warning), so a file can be
    /// written there. Returns where it went, or null when nothing was in the way.
    /// </summary>
    public static string? MoveAsideIfNotFile(string path)
    {
        if (!Directory.Exists(path)) return null;
        string aside = FreeName(path + ".blocked-" + WallClock.UtcNow.ToString("yyyyMMdd'-'HHmmss", System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.Move(path, aside);
            Log.Warning($"{path} was a folder in the way of a file; moved to {aside}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} is a folder in the way of a file and cannot be moved: {e.Message}");
            return null;
        }
    }

    /// <summary><paramref name="path"/>, or the same with "-1", "-2"... when a file or folder already has it.</summary>
    public static string FreeName(string path)
    {
        string free = path;
        for (int i = 1; File.Exists(free) || Directory.Exists(free); i++) free = $"{path}-{i}";
        return free;
    }

    /// <summary>
    /// Keeps a damaged file the game reads but does not understand beside it as "name.bad" (replacing an older one),
    /// with a warning, so the player's text is never lost when the game goes on without it.
    /// </summary>
    public static void KeepAside(string path, string what)
    {
        try
        {
            File.Copy(path, path + ".bad", overwrite: true);
            Log.Warning($"The damaged {what} are kept as {path}.bad");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The damaged {what} could not be kept aside: {e.Message}");
        }
    }

    /// <summary>
    /// Removes the temporary file a write killed half-way left beside <paramref name="path"/>. Only the process that
    /// holds the data folder's lock may call it: another one's write could be in progress.
    /// </summary>
    public static void RemoveStaleTemporary(string path)
    {
        string temp = path + ".tmp";
        if (!File.Exists(temp)) return;
        TryDelete(temp);
        Log.Info($"Removed {temp}, left by a write that did not finish");
    }

    /// <summary>Flushes a folder's entries (renames, new files) to disk; nothing where the system does not allow it.</summary>
    public static void SyncDirectory(string dir) => SyncDirectory(dir, null);

    private static void SyncDirectory(string dir, byte[]? native)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = native != null ? NativeFiles.open(native, NativeFiles.O_RDONLY) : NativeFiles.open(dir, NativeFiles.O_RDONLY);
        if (fd < 0) return;
        try
        {
            NativeFiles.fsync(fd);
        }
        finally
        {
            NativeFiles.close(fd);
        }
    }

    private static class NativeFiles
    {
        public const int O_RDONLY = 0;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

        /// <summary><c>open</c> of a name already in the system's form (UTF-8 ended by a zero).</summary>
        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int rename(byte[] from, byte[] to);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }

    /// <summary>A copy of <paramref name="source"/> at <paramref name="target"/>, flushed to disk.</summary>
    private static void CopyFlushed(string source, string target)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    /// <summary>
    /// The backup's copy on a worker while the new contents are written. The copies are kept and handed out again
    /// (a save comes every few seconds of play), so starting one makes no task or closure.
    /// </summary>
    private sealed class BackupCopy : IThreadPoolWorkItem
    {
        private static readonly System.Collections.Concurrent.ConcurrentBag<BackupCopy> _spare = new();
        private readonly ManualResetEventSlim _done = new();
        private string _source = "", _target = "";
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo? _failure;

        public static BackupCopy Start(string source, string target)
        {
            if (!_spare.TryTake(out var copy)) copy = new BackupCopy();
            copy._source = source;
            copy._target = target;
            copy._failure = null;
            copy._done.Reset();
            ThreadPool.UnsafeQueueUserWorkItem(copy, preferLocal: false);
            return copy;
        }

        void IThreadPoolWorkItem.Execute()
        {
            try
            {
                CopyFlushed(_source, _target);
            }
            catch (Exception e)
            {
                _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _done.Set();
            }
        }

        /// <summary>Waits for the copy to end and puts it back for the next; its failure is thrown as it was raised.</summary>
        public void Finish(bool rethrow)
        {
            _done.Wait();
            var failure = _failure;
            _failure = null;
            _spare.Add(this);
            if (rethrow) failure?.Throw();
        }
    }

    /// <summary>
    /// A write-only stream over an open file's handle, from its start: each write goes to the system at once. One is
    /// kept per thread and handed out for each file written.
    /// </summary>
    private sealed class HandleStream : Stream
    {
        [ThreadStatic] private static HandleStream? _kept;
        private Microsoft.Win32.SafeHandles.SafeFileHandle? _file;
        private long _position;

        public static HandleStream Over(Microsoft.Win32.SafeHandles.SafeFileHandle file)
        {
            // A writer that keeps the stream past its write (none should) gets a new one the next time.
            var stream = _kept is { _file: null } kept ? kept : _kept = new HandleStream();
            stream._file = file;
            stream._position = 0;
            return stream;
        }

        /// <summary>Ends the stream's use of the file; later calls fail as on a closed stream.</summary>
        public void Release() => _file = null;

        private Microsoft.Win32.SafeHandles.SafeFileHandle File => _file ?? throw new ObjectDisposedException(nameof(HandleStream));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            RandomAccess.Write(File, buffer, _position);
            _position += buffer.Length;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void WriteByte(byte value) => Write([value]);

        public override void Flush() => _ = File;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => _file != null;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write replaces it.
        }
    }
}
