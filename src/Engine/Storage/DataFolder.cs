namespace SunnyParcels.Engine.Storage;

/// <summary>
/// The application's data folder: saves, caches, preferences and the log live here.
/// <c>$XDG_DATA_HOME/SunnyParcels</c>, else <c>~/.local/share/SunnyParcels</c>; <c>--data-dir</c> overrides it.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= DefaultPath();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, "SunnyParcels");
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
    /// Writes a file atomically: a temporary file beside it is written and flushed, then renamed over the target,
    /// so a crash mid-write never leaves a half-written file. With <paramref name="backupPath"/> the previous file is kept there.
    /// </summary>
    public static void WriteAllTextAtomic(string path, string contents, string? backupPath = null)
    {
        string dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)))
        {
            writer.Write(contents);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        if (backupPath != null && File.Exists(path)) File.Copy(path, backupPath, overwrite: true);
        File.Move(temp, path, overwrite: true);
    }
}
