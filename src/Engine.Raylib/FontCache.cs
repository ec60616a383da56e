using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Glyph atlases of the engine's font files, rasterised at one size for the characters actually shown: before a frame
/// is drawn its texts are scanned, and characters not seen before are rasterised and packed into the file's pages.
/// A page that fills up is followed by another, so any number of characters of any script fits (CJK text costs only
/// what it uses); glyphs already packed never move and are never rasterised again.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const int RasterSize = 64;
    /// <summary>Pages are square, this many pixels on a side: about two hundred CJK glyphs each.</summary>
    public const int PageSize = 1024;
    /// <summary>Empty pixels around each glyph, so that filtering and mipmaps do not bleed neighbours in.</summary>
    public const int Padding = 4;

    private sealed class Page
    {
        // Grey and alpha per pixel: white everywhere, the glyph's coverage in alpha.
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 2];
        public Texture2D Texture;
        public bool Loaded;
        public bool Dirty;
        public int ShelfX, ShelfY, ShelfHeight;
    }

    private readonly record struct Glyph(int Page, Rectangle Source, int OffsetX, int OffsetY);

    private sealed class Atlas
    {
        public readonly Dictionary<int, Glyph> Glyphs = new();
        public readonly HashSet<int> Pending = new();
        /// <summary>Characters the file was asked for but could not give (no picture); not asked again.</summary>
        public readonly HashSet<int> Missing = new();
        public readonly List<Page> Pages = new();
        public byte[]? FileData;
        public bool Broken;
    }

    private readonly Dictionary<string, Atlas> _atlases = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontFile> _files = new(StringComparer.Ordinal);

    /// <summary>How many characters the atlases hold, and on how many pages (for the window's own checks).</summary>
    public int GlyphCount => _atlases.Values.Sum(a => a.Glyphs.Count);
    public int PageCount => _atlases.Values.Sum(a => a.Pages.Count);

    private Atlas For(FontFile file)
    {
        if (!_atlases.TryGetValue(file.Path, out var atlas))
        {
            _atlases[file.Path] = atlas = new Atlas();
            _files[file.Path] = file;
            if (file == SunnyParcels.Engine.Typography.Font.Default.Files.FirstOrDefault())
                for (int c = 33; c < 127; c++) atlas.Pending.Add(c);
            atlas.Pending.Add(0x2026);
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
            if (!atlas.Glyphs.ContainsKey(g.Codepoint) && !atlas.Missing.Contains(g.Codepoint)) atlas.Pending.Add(g.Codepoint);
        }
    }

    /// <summary>Rasterises the characters requested since the last flush and uploads the pages that changed.</summary>
    public void Flush(SunnyParcels.Engine.Typography.Font font)
    {
        // The first file's atlas is there from the first flush on (the default font's starts with the printable ASCII
        // characters); a fallback file's is made when one of its characters is asked for, as the wide scripts' file is
        // megabytes to read and a page to upload for characters a game in another language never shows.
        if (font.Files.Count > 0) For(font.Files[0]);
        foreach (var (path, atlas) in _atlases)
        {
            if (atlas.Pending.Count == 0) continue;
            int[] codepoints = atlas.Pending.ToArray();
            atlas.Pending.Clear();
            if (atlas.Broken) continue;
            Rasterise(_files[path], atlas, codepoints);
            foreach (var page in atlas.Pages)
                if (page.Dirty) Upload(page);
        }
    }

    private static void Rasterise(FontFile file, Atlas atlas, int[] codepoints)
    {
        if (atlas.FileData == null)
        {
            try
            {
                atlas.FileData = File.ReadAllBytes(System.IO.Path.Combine(Resources.Root, file.Path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {file.Path} could not be read for drawing ({e.Message}); its characters are not shown");
                atlas.Broken = true;
                return;
            }
        }
        GlyphInfo* glyphs;
        fixed (byte* data = atlas.FileData)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, atlas.FileData.Length, RasterSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"Font {file.Path} could not be rasterised; its characters are not shown");
            atlas.Broken = true;
            return;
        }
        try
        {
            for (int i = 0; i < codepoints.Length; i++) Pack(atlas, codepoints[i], glyphs[i]);
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Puts one rasterised glyph on the first free spot of the last page (shelf by shelf), or on a new page.</summary>
    private static void Pack(Atlas atlas, int codepoint, in GlyphInfo info)
    {
        var image = info.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
        {
            atlas.Missing.Add(codepoint);
            return;
        }
        int w = Math.Min(image.Width, PageSize - 2 * Padding), h = Math.Min(image.Height, PageSize - 2 * Padding);
        int cellW = w + 2 * Padding, cellH = h + 2 * Padding;
        var page = atlas.Pages.Count > 0 ? atlas.Pages[^1] : null;
        if (page != null && page.ShelfX + cellW > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page == null || page.ShelfY + cellH > PageSize)
        {
            page = new Page();
            for (int p = 0; p < page.Pixels.Length; p += 2) page.Pixels[p] = 255;
            atlas.Pages.Add(page);
        }
        int x0 = page.ShelfX + Padding, y0 = page.ShelfY + Padding;
        byte* src = (byte*)image.Data;
        for (int y = 0; y < h; y++)
        {
            int row = ((y0 + y) * PageSize + x0) * 2 + 1;
            for (int x = 0; x < w; x++) page.Pixels[row + x * 2] = src[y * image.Width + x];
        }
        page.Dirty = true;
        atlas.Glyphs[codepoint] = new Glyph(atlas.Pages.Count - 1, new Rectangle(page.ShelfX, page.ShelfY, cellW, cellH), info.OffsetX, info.OffsetY);
        page.ShelfX += cellW;
        page.ShelfHeight = Math.Max(page.ShelfHeight, cellH);
    }

    private static void Upload(Page page)
    {
        page.Dirty = false;
        if (page.Loaded) RL.UnloadTexture(page.Texture);
        fixed (byte* pixels = page.Pixels)
        {
            var image = new Image { Data = pixels, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            if (MipChain.TryUpload(image, out var withMipmaps)) page.Texture = withMipmaps;
            else
            {
                page.Texture = RL.LoadTextureFromImage(image);
                if (page.Texture.Id != 0) RL.GenTextureMipmaps(ref page.Texture);
            }
        }
        page.Loaded = page.Texture.Id != 0;
        if (!page.Loaded)
        {
            Log.Warning("A glyph page could not be uploaded; its characters are not shown");
            return;
        }
        RL.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
    }

    /// <summary>
    /// Where a glyph's picture goes for an em of <paramref name="em"/> units: its page texture and source rectangle,
    /// and its offset from the pen (left edge, line top at baseline minus ascent) and size, in the same units.
    /// </summary>
    public bool TryGlyph(SunnyParcels.Engine.Typography.Font font, in PlacedGlyph glyph, out Texture2D texture, out Rectangle source, out float offsetX, out float offsetY, out float width, out float height)
    {
        texture = default; source = default; offsetX = offsetY = width = height = 0f;
        if (glyph.FontFile < 0 || glyph.FontFile >= font.Files.Count) return false;
        var file = font.Files[glyph.FontFile];
        var atlas = For(file);
        if (!atlas.Glyphs.TryGetValue(glyph.Codepoint, out var g)) return false;
        var page = atlas.Pages[g.Page];
        if (!page.Loaded) return false;
        // The glyphs are rasterised so that ascent + descent spans RasterSize pixels.
        float k = glyph.Size * (file.Ascent + file.Descent) / RasterSize;
        texture = page.Texture;
        source = g.Source;
        offsetX = (g.OffsetX - Padding) * k;
        offsetY = (g.OffsetY - Padding) * k - file.Ascent * glyph.Size;
        width = source.Width * k;
        height = source.Height * k;
        return true;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            foreach (var page in a.Pages)
                if (page.Loaded) RL.UnloadTexture(page.Texture);
        _atlases.Clear();
        _files.Clear();
    }
}
