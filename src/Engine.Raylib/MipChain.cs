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
        var top = new ReadOnlySpan<byte>(image.Data, checked(image.Width * image.Height * bpp));
        byte[] chain = Chain(top, image.Width, image.Height, bpp, out int levels);
        fixed (byte* start = chain)
        {
            var whole = new Image { Data = start, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
            texture = RL.LoadTextureFromImage(whole);
        }
        return texture.Id != 0;
    }

    /// <summary>
    /// The levels of <paramref name="top"/> (<paramref name="width"/> × <paramref name="height"/> pixels of
    /// <paramref name="bpp"/> bytes, rows top to bottom), one after the other from the top level down to 1 × 1.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> top, int width, int height, int bpp, out int levels)
    {
        levels = Levels(width, height);
        long total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bpp;
        byte[] chain = GC.AllocateUninitializedArray<byte>(checked((int)total));
        top.CopyTo(chain);
        fixed (byte* start = chain)
        {
            byte* above = start;
            int aw = width, ah = height;
            for (int i = 1; i < levels; i++)
            {
                int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
                byte* level = above + (long)aw * ah * bpp;
                Halve(above, aw, ah, level, w, h, bpp);
                above = level;
                aw = w;
                ah = h;
            }
        }
        return chain;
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
        int row = w * bpp;
        for (int y = 0; y < h; y++)
        {
            byte* a = above + (long)(2 * y) * rowAbove;
            byte* b = a + dy;
            byte* o = level + (long)y * row;
            // A glyph page's levels are most of the start's first frame: the common sizes go by whole pixels.
            if (dx != 0 && bpp == 2) HalveRow2(a, b, o, w);
            else if (dx != 0 && bpp == 4) HalveRow4(a, b, o, w);
            else
            {
                for (int x = 0; x < w; x++)
                {
                    byte* p = a + (2 * x) * bpp;
                    byte* q = b + (2 * x) * bpp;
                    for (int c = 0; c < bpp; c++)
                        o[c] = (byte)((p[c] + p[c + dx] + q[c] + q[c + dx] + 2) >> 2);
                    o += bpp;
                }
            }
        }
    }

    private static void HalveRow2(byte* a, byte* b, byte* o, int w)
    {
        for (int x = 0; x < w; x++, a += 4, b += 4, o += 2)
        {
            o[0] = (byte)((a[0] + a[2] + b[0] + b[2] + 2) >> 2);
            o[1] = (byte)((a[1] + a[3] + b[1] + b[3] + 2) >> 2);
        }
    }

    private static void HalveRow4(byte* a, byte* b, byte* o, int w)
    {
        for (int x = 0; x < w; x++, a += 8, b += 8, o += 4)
        {
            o[0] = (byte)((a[0] + a[4] + b[0] + b[4] + 2) >> 2);
            o[1] = (byte)((a[1] + a[5] + b[1] + b[5] + 2) >> 2);
            o[2] = (byte)((a[2] + a[6] + b[2] + b[6] + 2) >> 2);
            o[3] = (byte)((a[3] + a[7] + b[3] + b[7] + 2) >> 2);
        }
    }
}
