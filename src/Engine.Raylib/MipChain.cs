using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Textures uploaded with their whole mipmap chain made here, each level the 2 × 2 average of the one above (what
/// the driver's mipmap generation gives), instead of asking the driver to make it. A software renderer compiles a
/// drawing pipeline of its own for each kind of texture it makes mipmaps of, which cost a window's start-up tenths
/// of a second; the averages here take a few milliseconds even for a full glyph page.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>The bytes of one pixel of the 8-bit formats handled here, 0 for any other format.</summary>
    private static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>The number of levels down to 1 × 1, as the driver makes them (each side halved, rounded down, at least 1).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// Uploads <paramref name="image"/> (one level) with its mipmap chain; false (nothing uploaded) for a format the
    /// chain is not made for here, which the caller then uploads and gives mipmaps the usual way.
    /// </summary>
    public static bool TryUpload(Image image, out Texture2D texture)
    {
        texture = default;
        int bpp = BytesPerPixel(image.Format);
        if (bpp == 0 || image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Mipmaps != 1) return false;
        int levels = Levels(image.Width, image.Height);
        long total = 0;
        for (int w = image.Width, h = image.Height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bpp;
        byte[] chain = new byte[total];
        fixed (byte* start = chain)
        {
            long size = (long)image.Width * image.Height * bpp;
            Buffer.MemoryCopy(image.Data, start, total, size);
            byte* above = start;
            int aw = image.Width, ah = image.Height;
            for (int i = 1; i < levels; i++)
            {
                int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
                byte* level = above + (long)aw * ah * bpp;
                Halve(above, aw, ah, level, w, h, bpp);
                above = level;
                aw = w;
                ah = h;
            }
            var whole = new Image { Data = start, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
            texture = RL.LoadTextureFromImage(whole);
        }
        return texture.Id != 0;
    }

    /// <summary>
    /// One level from the one above: each pixel the average, rounded to nearest, of the 2 × 2 pixels it covers (a
    /// side of 1 above averages what there is).
    /// </summary>
    private static void Halve(byte* above, int aw, int ah, byte* level, int w, int h, int bpp)
    {
        int rowAbove = aw * bpp;
        int dx = aw > 1 ? bpp : 0;
        int dy = ah > 1 ? rowAbove : 0;
        for (int y = 0; y < h; y++)
        {
            byte* a = above + (long)(2 * y) * rowAbove;
            byte* o = level + (long)y * w * bpp;
            for (int x = 0; x < w; x++)
            {
                byte* p = a + (2 * x) * bpp;
                for (int c = 0; c < bpp; c++)
                    o[c] = (byte)((p[c] + p[c + dx] + p[c + dy] + p[c + dx + dy] + 2) >> 2);
                o += bpp;
            }
        }
    }
}
