using SunnyParcels.Engine.Raylib;
using Xunit;

namespace SunnyParcels.App.Tests;

public class MipChainTests
{
    /// <summary>
    /// Each level of <paramref name="top"/> worked out pixel by pixel: the rounded average of the 2 × 2 pixels above it,
    /// a side of 1 above taking its one pixel twice.
    /// </summary>
    private static List<byte[]> Expected(byte[] top, int width, int height, int bpp)
    {
        var levels = new List<byte[]> { top };
        int aw = width, ah = height;
        while (aw > 1 || ah > 1)
        {
            int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
            var above = levels[^1];
            var level = new byte[w * h * bpp];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int x0 = 2 * x, x1 = Math.Min(2 * x + 1, aw - 1), y0 = 2 * y, y1 = Math.Min(2 * y + 1, ah - 1);
                    for (int c = 0; c < bpp; c++)
                    {
                        int Pixel(int px, int py) => above[(py * aw + px) * bpp + c];
                        level[(y * w + x) * bpp + c] = (byte)((Pixel(x0, y0) + Pixel(x1, y0) + Pixel(x0, y1) + Pixel(x1, y1) + 2) / 4);
                    }
                }
            levels.Add(level);
            (aw, ah) = (w, h);
        }
        return levels;
    }

    [Theory]
    // Grey, grey and alpha (glyph pages), RGB, RGBA (sprites); square and long sides, odd sides, sides of 1.
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 2)]
    [InlineData(37, 5, 2)]
    [InlineData(1, 9, 2)]
    [InlineData(8, 1, 4)]
    [InlineData(33, 17, 4)]
    [InlineData(128, 2, 4)]
    [InlineData(15, 15, 3)]
    [InlineData(6, 11, 1)]
    public void Every_level_is_the_rounded_average_of_the_pixels_above_it(int width, int height, int bpp)
    {
        var random = new Random(width * 1000 + height * 10 + bpp);
        var top = new byte[width * height * bpp];
        random.NextBytes(top);
        // The extremes, where a sum of four could overflow a byte or round the wrong way.
        for (int i = 0; i < Math.Min(top.Length, 8 * bpp); i++) top[i] = 255;

        var expected = Expected(top, width, height, bpp);
        byte[] chain = MipChain.Chain(top, width, height, bpp, out int levels);

        Assert.Equal(MipChain.Levels(width, height), levels);
        Assert.Equal(expected.Count, levels);
        Assert.Equal(expected.Sum(l => l.Length), chain.Length);
        int at = 0;
        for (int l = 0; l < levels; l++)
        {
            Assert.True(expected[l].AsSpan().SequenceEqual(chain.AsSpan(at, expected[l].Length)), $"level {l} of {width} x {height} x {bpp}");
            at += expected[l].Length;
        }
    }
}
