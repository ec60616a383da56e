/*
 * Turns a tween's progress through a loop into the fraction of the change to show.
 * Tween.EasedFraction calls Evaluate with the tween's curve and shape settings; Evaluate clamps
 * the time, then picks a closed formula or a helper for the elastic, bouncing and blinking curves.
 * Results can leave 0..1 for Back and Elastic, so callers must accept that. Apart from the cached
 * list of menu names, nothing is kept between calls.
 */
namespace SunnyParcels.Engine.Tweening;

/// <summary>The easing formulas: a normalised time in 0..1 to an eased fraction (0 at the start, 1 at the end).</summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    /// <summary>
    /// Zero asks Evaluate to pick the period, since the elastic curves don't share one default.
    /// </summary>
    public const float DefaultPeriod = 0f;

    /// <summary>
    /// Null until MenuNames is first read; later reads return the same array.
    /// </summary>
    private static string[]? _menuNames;

    /// <summary>"InOutQuad" first, then every other ease in declaration order, without Unset and the INTERNAL members.</summary>
    public static IReadOnlyList<string> MenuNames => _menuNames ??= BuildMenuNames();

    private static string[] BuildMenuNames()
    {
        var names = new List<string> { nameof(Ease.InOutQuad) };
        // GetNames sorts by numeric value, which equals declaration order only while the enum's
        // members have no explicit values.
        foreach (string name in Enum.GetNames<Ease>())
            if (name != nameof(Ease.InOutQuad) && !name.Contains("INTERNAL", StringComparison.Ordinal) && !name.Contains("Unset", StringComparison.Ordinal))
                names.Add(name);
        return names.ToArray();
    }

    /// <summary>
    /// The eased fraction at <paramref name="t"/> (clamped to 0..1). <paramref name="overshoot"/> is Back's overshoot and the
    /// number of flashes; <paramref name="amplitude"/> and <paramref name="period"/> shape Elastic. Unset uses <see cref="Tweens.DefaultEase"/>.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float amplitude = DefaultAmplitude, float period = DefaultPeriod)
    {
        // NaN counts as the start. The clamp also yields exact 0 and 1, which the equality tests
        // below rely on, and keeps the Circ square roots from going negative.
        if (float.IsNaN(t) || t <= 0f) t = 0f;
        else if (t >= 1f) t = 1f;
        const float halfPi = MathF.PI * 0.5f;
        switch (ease)
        {
            // OutQuad stands in when the default is itself Unset; otherwise this call would
            // recurse without end.
            case Ease.Unset: return Evaluate(Tweens.DefaultEase == Ease.Unset ? Ease.OutQuad : Tweens.DefaultEase, t, overshoot, amplitude, period);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            // The halves meet at 0.5; t = 0.75 gives 1 - 0.5 * 0.5 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;
            // The power is still about 0.001 at t = 0, so the start is returned exactly.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) * 0.5f;
            case Ease.InElastic: return InElastic(t, amplitude, period == 0f ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, amplitude, period == 0f ? 0.3f : period);
            case Ease.InOutElastic:
                {
                    float p = period == 0f ? 0.45f : period;
                    return t < 0.5f ? InElastic(2f * t, amplitude, p) * 0.5f : 1f - InElastic(2f - 2f * t, amplitude, p) * 0.5f;
                }
            // Negative until t passes overshoot / (overshoot + 1), about 0.63 by default; t = 0.5
            // gives about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
                {
                    float s = overshoot * 1.525f;
                    float u = 2f * t;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    // Moves the second half to -1..0, so it begins at 0.5 and ends at 1 whatever
                    // the overshoot.
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            case Ease.Flash: return t * Blink(t, overshoot);
            case Ease.InFlash: return t * t * Blink(t, overshoot);
            case Ease.OutFlash: return -t * (t - 2f) * Blink(t, overshoot);
            case Ease.InOutFlash: return (t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f) * Blink(t, overshoot);
            case Ease.INTERNAL_Zero: return 1f;
            // INTERNAL_Custom lands here as linear, because EasedFraction calls a custom curve
            // itself and comes here only when none is set.
            default: return t;
        }
    }

    private static float Pow(float v, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= v;
        return r;
    }

    /// <summary>Penner's elastic in: amplitude below 1 counts as 1.</summary>
    private static float InElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f) return t;
        float a = amplitude, s;
        // Asin has no result above 1, so a small amplitude is raised to 1, for which the other
        // branch would also give a quarter period.
        if (a < 1f) { a = 1f; s = period / 4f; }
        else s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        float u = t - 1f;
        // The shift s makes the sine 1/a at t = 1, so the curve arrives at 1 for larger amplitudes
        // too.
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t == 0f || t == 1f) return t;
        float a = amplitude, s;
        if (a < 1f) { a = 1f; s = period / 4f; }
        else s = period / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    /// <summary>
    /// Four parabolas, each centred by shifting t and each meeting the next at 1. For t = 0.5 the
    /// second applies: t becomes about -0.045 and the result is 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>|cos| wave with <paramref name="flashes"/> dips to 0; 1 at both ends.</summary>
    private static float Blink(float t, float flashes)
    {
        // A whole count makes the wave end at 1, so a flash finishes on its end value. The default
        // overshoot rounds to 2, with dips at t = 0.25 and 0.75.
        int n = Math.Max(1, (int)MathF.Round(flashes));
        return MathF.Abs(MathF.Cos(MathF.PI * n * t));
    }
}
