namespace SunnyParcels.Engine.Typography;

/// <summary>
/// A typeface with fallbacks: each character is drawn from the first file that has it (the Latin font first, then a
/// wide CJK font). Without any readable file the metrics are estimated so that headless runs still lay text out.
/// </summary>
public sealed class Font
{
    public const string DefaultPath = "Fonts/DejaVuSans-Bold.ttf";
    public const string FallbackPath = "Fonts/DroidSansFallback.ttf";
    private static Font? _default;
    private readonly List<FontFile> _files;

    public Font(IEnumerable<FontFile> files) { _files = files.ToList(); }

    /// <summary>The game's font: content/Fonts' Latin font with its CJK fallback.</summary>
    public static Font Default
    {
        get => Volatile.Read(ref _default) ?? Keep(LoadDefault());
        [ScriptHidden]
        set => Volatile.Write(ref _default, value);
    }

    /// <summary>
    /// Loads the game's font on a worker before anything lays out text (the App, while the window opens), so that the
    /// first frame finds its files read. Only a load that found and read both files is kept: otherwise the first use
    /// loads them again and logs what is missing, where it always has.
    /// </summary>
    [ScriptHidden]
    public static void PrepareDefault()
    {
        if (Volatile.Read(ref _default) != null) return;
        Font? loaded = null;
        Log.Discarding(() => loaded = LoadDefault());
        if (loaded!._files.Count == 2) Keep(loaded);
    }

    /// <summary>The font every thread sees: <paramref name="loaded"/>, unless another thread's load was kept first.</summary>
    private static Font Keep(Font loaded) => Interlocked.CompareExchange(ref _default, loaded, null) ?? loaded;

    public IReadOnlyList<FontFile> Files => _files;

    /// <summary>Ascent and descent of the primary face in ems (what a line is tall, before spacing).</summary>
    public float Ascent => _files.Count > 0 ? _files[0].Ascent : 0.8f;
    public float Descent => _files.Count > 0 ? _files[0].Descent : 0.2f;
    public float LineHeight => _files.Count > 0 ? _files[0].Ascent + _files[0].Descent + _files[0].LineGap : 1.15f;

    /// <summary>Which file draws <paramref name="codepoint"/>: an index into <see cref="Files"/>, or -1 when none has it.</summary>
    public int FileFor(int codepoint)
    {
        for (int i = 0; i < _files.Count; i++)
            if (_files[i].HasGlyph(codepoint)) return i;
        return -1;
    }

    /// <summary>Advance in ems.</summary>
    public float Advance(int codepoint)
    {
        int file = FileFor(codepoint);
        if (file >= 0) return _files[file].Advance(codepoint);
        if (_files.Count > 0) return _files[0].Advance(codepoint);
        return TextLayout.IsWide(codepoint) ? 1f : codepoint == ' ' ? 0.32f : 0.6f;
    }

    private static Font LoadDefault()
    {
        var files = new List<FontFile>();
        foreach (string path in new[] { DefaultPath, FallbackPath })
        {
            string? file = Resources.FindFile(path);
            if (file == null) { Log.Warning($"Font {path} is missing from content; text metrics are estimated"); continue; }
            var font = FontFile.Load(file, path);
            if (font != null) files.Add(font);
        }
        return new Font(files);
    }
}
