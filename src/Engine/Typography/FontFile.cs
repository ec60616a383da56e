/*
 * Reads a font's character map and advance widths so that text can be measured without drawing it.
 * Load opens the file and hands it to Parse, which finds the tables through the directory, copies
 * them into memory with the bounds-checked Read and passes the character map to ReadCmap. The
 * units per em must be known before the vertical metrics, which are divided by it. Once Load has
 * returned, lookups use only the filled dictionary and array.
 */
using System.Buffers.Binary;

namespace SunnyParcels.Engine.Typography;

/// <summary>
/// The metrics of a TrueType/OpenType font file: which characters it has and how far each advances.
/// Read in managed code so that text is laid out the same way headless and in the window.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();
    /// <summary>
    /// Advance widths in font units, indexed by glyph; it may be shorter than the number of glyphs.
    /// </summary>
    private ushort[] _advances = [];

    private FontFile(string path) { Path = path; }

    /// <summary>The file, as a path under content/ with its extension.</summary>
    public string Path { get; }
    public int UnitsPerEm { get; private set; } = 1000;
    /// <summary>Ascent, descent (positive, below the baseline) and line gap, in ems.</summary>
    public float Ascent { get; private set; } = 0.8f;
    public float Descent { get; private set; } = 0.2f;
    public float LineGap { get; private set; }
    /// <summary>
    /// Counts mapped characters, so two characters sharing one glyph count twice.
    /// </summary>
    public int GlyphCount => _glyphOfCodepoint.Count;

    public bool HasGlyph(int codepoint) => _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>The advance of a character in ems; the missing-glyph advance when the font lacks it.</summary>
    public float Advance(int codepoint)
    {
        // Glyph 0 is the font's missing-glyph shape, so an unmapped character still gets a width.
        int glyph = _glyphOfCodepoint.TryGetValue(codepoint, out int g) ? g : 0;
        if (_advances.Length == 0) return 0.6f;
        // Glyphs past the end of the table share its last advance: with 3 entries, glyph 7 uses
        // entry 2. An advance of 1024 at 2048 units per em gives 0.5.
        return _advances[Math.Min(glyph, _advances.Length - 1)] / (float)UnitsPerEm;
    }

    /// <summary>Reads a font file; null (with a log line) when it is missing or not a font we can read.</summary>
    [ScriptHidden]
    public static FontFile? Load(string file, string contentPath)
    {
        try
        {
            var font = new FontFile(contentPath);
            using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            font.Parse(handle);
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Damaged offsets end up here too, because slicing a span past its end throws
            // ArgumentOutOfRangeException.
            Log.Warning($"Font {file} cannot be read ({e.Message})");
            return null;
        }
    }

    // Only the four tables the metrics come from are read, not the whole file (the CJK fallback is 3.4 MB, of which
    // they are a few hundred KB).
    private void Parse(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        long length = RandomAccess.GetLength(file);
        var header = Read(file, 0, 12, length);
        int tables = U16(header, 4);
        var directory = Read(file, 12, tables * 16, length);
        byte[]? head = null, hhea = null, hmtx = null, cmap = null;
        for (int i = 0; i < tables; i++)
        {
            // Each 16-byte record starts with the four-letter tag, with the table's offset at byte
            // 8 and its size at byte 12.
            var rec = directory.AsSpan(i * 16);
            long offset = U32(rec, 8), size = U32(rec, 12);
            if (rec.StartsWith("head"u8)) head = Read(file, offset, size, length);
            else if (rec.StartsWith("hhea"u8)) hhea = Read(file, offset, size, length);
            else if (rec.StartsWith("hmtx"u8)) hmtx = Read(file, offset, size, length);
            else if (rec.StartsWith("cmap"u8)) cmap = Read(file, offset, size, length);
        }
        if (head == null || hhea == null || hmtx == null || cmap == null) throw new InvalidDataException("missing head, hhea, hmtx or cmap");
        // At least 1, since every metric is divided by it.
        UnitsPerEm = Math.Max(1, (int)U16(head, 18));
        Ascent = (short)U16(hhea, 4) / (float)UnitsPerEm;
        // The stored value is signed and normally negative: 0xFE1D is -483, which at 2048 units
        // per em becomes 0.236.
        Descent = -(short)U16(hhea, 6) / (float)UnitsPerEm;
        LineGap = (short)U16(hhea, 8) / (float)UnitsPerEm;
        int metrics = U16(hhea, 34);
        _advances = new ushort[metrics];
        // Each entry is four bytes, the advance and then the side bearing, which is skipped.
        for (int i = 0; i < metrics; i++) _advances[i] = (ushort)U16(hmtx, i * 4);
        ReadCmap(cmap, 0);
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, long offset, long size, long length)
    {
        if (offset < 0 || size < 0 || offset + size > length) throw new InvalidDataException("a table lies outside the file");
        var bytes = new byte[size];
        for (int read = 0; read < size;)
        {
            // A read may return fewer bytes than asked for, so it repeats until the table is full.
            int n = RandomAccess.Read(file, bytes.AsSpan(read), offset + read);
            if (n <= 0) throw new InvalidDataException("the file ended early");
            read += n;
        }
        return bytes;
    }

    private void ReadCmap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(d, cmap + 4 + i * 8), encoding = U16(d, cmap + 6 + i * 8);
            int offset = cmap + (int)U32(d, cmap + 8 + i * 8);
            int format = U16(d, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 replaces a format 4 already chosen, as it also reaches characters above
            // 0xFFFF; among equals the first wins.
            if (format == 12 && bestFormat != 12) { best = offset; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = offset; bestFormat = 4; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (bestFormat == 12)
        {
            long groups = U32(d, best + 12);
            long characters = 0;
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                // Ranges include both ends, so 0x41 to 0x5A counts 26; the total only sizes the
                // dictionary.
                characters += Math.Max(0, U32(d, at + 4) - U32(d, at) + 1);
            }
            _glyphOfCodepoint.EnsureCapacity((int)Math.Min(characters, 0x110000));
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                long start = U32(d, at), end = U32(d, at + 4), glyph = U32(d, at + 8);
                // Glyphs run on with the characters: a group starting at 0x41 with glyph 36 gives
                // 0x43 glyph 38.
                for (long c = start; c <= end; c++) _glyphOfCodepoint[(int)c] = (int)(glyph + (c - start));
            }
            return;
        }
        int segments = U16(d, best + 6) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word after the ends.
        // With 3 segments they begin at 14, 22, 28 and 34 from the subtable.
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        int span = 0;
        for (int s = 0; s < segments; s++) span += Math.Max(0, U16(d, ends + s * 2) - U16(d, starts + s * 2) + 1);
        _glyphOfCodepoint.EnsureCapacity(Math.Min(span, 0x10000));
        for (int s = 0; s < segments; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            short delta = (short)U16(d, deltas + s * 2);
            int rangeOffset = U16(d, ranges + s * 2);
            // 0xFFFF only marks the closing segment and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -29 is glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is counted in bytes from its own slot in the array, not
                    // from the start of the table.
                    int at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Characters without a glyph stay out of the map, so HasGlyph is false and
                // Font.FileFor tries the next file.
                if (glyph != 0) _glyphOfCodepoint[c] = glyph;
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    /// <summary>
    /// Returned as long so that large unsigned values stay positive and sums of two cannot
    /// overflow.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
