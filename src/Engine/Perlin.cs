/*
 * Gives repeatable 2D noise by blending gradients from the four corners of the grid cell around a
 * point. The shuffled table is built once, when the type is initialised, and then only read. Noise
 * hashes each corner through it, takes a gradient with Grad and blends by the Fade weights. The
 * pattern repeats every 256 units on both axes.
 */
namespace SunnyParcels.Engine;

/// <summary>Improved Perlin noise over a fixed permutation, so the same input always gives the same value.</summary>
internal static class Perlin
{
    private static readonly int[] _p = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // The fixed seed keeps the noise the same between runs; changing it changes every value
        // Noise returns.
        var rng = new System.Random(20260101);
        int[] basePerm = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (basePerm[i], basePerm[j]) = (basePerm[j], basePerm[i]);
        }
        // Doubled so corner lookups need no wrapping: the largest index, 255 + 255 + 1, is 511,
        // the last slot.
        int[] p = new int[512];
        for (int i = 0; i < 512; i++) p[i] = basePerm[i & 255];
        return p;
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, so neighbouring cells join without visible creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    public static float Noise(float x, float y)
    {
        // Masking also wraps negative cells: -0.25 floors to -1, which becomes cell 255, with 0.75
        // as the offset inside it.
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = _p[_p[xi] + yi], ab = _p[_p[xi] + yi + 1];
        int ba = _p[_p[xi + 1] + yi], bb = _p[_p[xi + 1] + yi + 1];
        // Each gradient takes the offset from its own corner, hence the minus 1 on the far side.
        // At whole coordinates the result is always 0.5.
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1f, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1f), Grad(bb, xf - 1f, yf - 1f), u);
        // The 2D gradient set gives values in about [-1, 1]; map to [0, 1].
        float n = Lerp(x1, x2, v);
        return Math.Clamp((n + 1f) * 0.5f, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
