using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Glyph atlases of the engine's font files, rasterised at one size for the characters actually shown: before a frame
/// is drawn its texts are scanned and an atlas is rebuilt when new characters appear (so CJK text costs only what it uses).
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const int RasterSize = 64;
    private sealed class Atlas
    {
        public Raylib_cs.Font Font;
        public bool Loaded;
        public readonly HashSet<int> Codepoints = new();
        public bool Dirty;
    }

    private readonly Dictionary<string, Atlas> _atlases = new(StringComparer.Ordinal);

    private Atlas For(FontFile file)
    {
        if (!_atlases.TryGetValue(file.Path, out var atlas))
        {
            _atlases[file.Path] = atlas = new Atlas();
            if (file == SunnyParcels.Engine.Typography.Font.Default.Files.FirstOrDefault())
                for (int c = 32; c < 127; c++) atlas.Codepoints.Add(c);
            atlas.Codepoints.Add(0x2026);
            atlas.Dirty = true;
        }
        return atlas;
    }

    /// <summary>Notes the characters a layout will draw.</summary>
    public void Request(SunnyParcels.Engine.Typography.Font font, TextLayoutResult layout)
    {
        foreach (var g in layout.Glyphs)
        {
            if (g.FontFile < 0 || g.FontFile >= font.Files.Count) continue;
            var atlas = For(font.Files[g.FontFile]);
            if (atlas.Codepoints.Add(g.Codepoint)) atlas.Dirty = true;
        }
    }

    /// <summary>Rebuilds atlases that gained characters.</summary>
    public void Flush(SunnyParcels.Engine.Typography.Font font)
    {
        foreach (var file in font.Files)
        {
            var atlas = For(file);
            if (!atlas.Dirty) continue;
            atlas.Dirty = false;
            if (atlas.Loaded) RL.UnloadFont(atlas.Font);
            int[] codepoints = atlas.Codepoints.ToArray();
            string path = System.IO.Path.Combine(Resources.Root, file.Path);
            atlas.Font = RL.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            atlas.Loaded = atlas.Font.Texture.Id != 0;
            if (!atlas.Loaded) { Log.Warning($"Font {file.Path} could not be rasterised"); continue; }
            RL.GenTextureMipmaps(ref atlas.Font.Texture);
            RL.SetTextureFilter(atlas.Font.Texture, TextureFilter.Trilinear);
        }
    }

    /// <summary>
    /// Where a glyph's picture goes for an em of <paramref name="em"/> units: its atlas texture and source rectangle,
    /// and its offset from the pen (left edge, line top at baseline minus ascent) and size, in the same units.
    /// </summary>
    public bool TryGlyph(SunnyParcels.Engine.Typography.Font font, in PlacedGlyph glyph, out Texture2D texture, out Rectangle source, out float offsetX, out float offsetY, out float width, out float height)
    {
        texture = default; source = default; offsetX = offsetY = width = height = 0f;
        if (glyph.FontFile < 0 || glyph.FontFile >= font.Files.Count) return false;
        var file = font.Files[glyph.FontFile];
        var atlas = For(file);
        if (!atlas.Loaded || !atlas.Codepoints.Contains(glyph.Codepoint)) return false;
        int index = RL.GetGlyphIndex(atlas.Font, glyph.Codepoint);
        if (index < 0 || index >= atlas.Font.GlyphCount) return false;
        Rectangle rec = atlas.Font.Recs[index];
        GlyphInfo info = atlas.Font.Glyphs[index];
        float pad = atlas.Font.GlyphPadding;
        // The atlas is rasterised so that ascent + descent spans RasterSize pixels.
        float k = glyph.Size * (file.Ascent + file.Descent) / RasterSize;
        texture = atlas.Font.Texture;
        source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        offsetX = (info.OffsetX - pad) * k;
        offsetY = (info.OffsetY - pad) * k - file.Ascent * glyph.Size;
        width = source.Width * k;
        height = source.Height * k;
        return true;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) if (a.Loaded) RL.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
