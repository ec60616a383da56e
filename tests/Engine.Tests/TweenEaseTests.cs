/*
 * Checks the engine's eases against formulas kept here in double precision, both through a running
 * tween and through Easing.Evaluate. The curve helpers feed the Formulas table, and the
 * quarter-step theory looks up one entry for each name in the engine's own menu list. The
 * remaining tests pin that list's order, the optional overshoot, amplitude and period arguments,
 * and what an unset ease falls back to. The fixture resets the engine around each test and
 * supplies Frames, the clock that moves the tweens.
 */
using SunnyParcels.Engine.Tweening;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class TweenEaseTests : TweenFixture
{
    /// <summary>
    /// Overshoot of the Back formulas, which makes the curve leave the range 0 to 1: InBack at 0.5
    /// is 0.25 * (2.70158 * 0.5 - 1.70158), about -0.088.
    /// </summary>
    private const double S = 1.70158;

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own centre and raised so that it
    /// meets its neighbours at 1. For t = 0.5 the second applies: t becomes -0.04545 and the result
    /// is 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static double Bounce(double t)
    {
        if (t < 1 / 2.75) return 7.5625 * t * t;
        if (t < 2 / 2.75) { t -= 1.5 / 2.75; return 7.5625 * t * t + 0.75; }
        if (t < 2.5 / 2.75) { t -= 2.25 / 2.75; return 7.5625 * t * t + 0.9375; }
        t -= 2.625 / 2.75;
        return 7.5625 * t * t + 0.984375;
    }

    /// <summary>
    /// The ends are returned as they are because the formula misses zero at the start: with p = 0.3
    /// it gives about -0.0005 at t = 0, which the five-decimal check there would reject.
    /// </summary>
    private static double ElasticIn(double t, double p)
    {
        if (t is 0 or 1) return t;
        return -Math.Pow(2, 10 * (t - 1)) * Math.Sin((t - 1 - p / 4) * 2 * Math.PI / p);
    }

    /// <summary>
    /// Builds an in-out curve from its in half: the second half is the first turned about the point
    /// (0.5, 0.5). With a square, t = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static double InOut(double t, Func<double, double> inCurve) => t < 0.5 ? inCurve(2 * t) / 2 : 1 - inCurve(2 - 2 * t) / 2;

    /// <summary>Each ease's textbook formula, written independently of the engine's.</summary>
    private static readonly Dictionary<Ease, Func<double, double>> Formulas = new()
    {
        [Ease.Linear] = t => t,
        [Ease.InSine] = t => 1 - Math.Cos(t * Math.PI / 2),
        [Ease.OutSine] = t => Math.Sin(t * Math.PI / 2),
        [Ease.InOutSine] = t => (1 - Math.Cos(Math.PI * t)) / 2,
        [Ease.InQuad] = t => t * t,
        [Ease.OutQuad] = t => 1 - (1 - t) * (1 - t),
        [Ease.InOutQuad] = t => InOut(t, u => u * u),
        [Ease.InCubic] = t => Math.Pow(t, 3),
        [Ease.OutCubic] = t => 1 - Math.Pow(1 - t, 3),
        [Ease.InOutCubic] = t => InOut(t, u => Math.Pow(u, 3)),
        [Ease.InQuart] = t => Math.Pow(t, 4),
        [Ease.OutQuart] = t => 1 - Math.Pow(1 - t, 4),
        [Ease.InOutQuart] = t => InOut(t, u => Math.Pow(u, 4)),
        [Ease.InQuint] = t => Math.Pow(t, 5),
        [Ease.OutQuint] = t => 1 - Math.Pow(1 - t, 5),
        [Ease.InOutQuint] = t => InOut(t, u => Math.Pow(u, 5)),
        [Ease.InExpo] = t => t == 0 ? 0 : Math.Pow(2, 10 * t - 10),
        [Ease.OutExpo] = t => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        [Ease.InOutExpo] = t => t is 0 or 1 ? t : InOut(t, u => Math.Pow(2, 10 * u - 10)),
        [Ease.InCirc] = t => 1 - Math.Sqrt(1 - t * t),
        [Ease.OutCirc] = t => Math.Sqrt(1 - (t - 1) * (t - 1)),
        [Ease.InOutCirc] = t => InOut(t, u => 1 - Math.Sqrt(1 - u * u)),
        [Ease.InElastic] = t => ElasticIn(t, 0.3),
        [Ease.OutElastic] = t => 1 - ElasticIn(1 - t, 0.3),
        [Ease.InOutElastic] = t => InOut(t, u => ElasticIn(u, 0.45)),
        [Ease.InBack] = t => t * t * ((S + 1) * t - S),
        [Ease.OutBack] = t => 1 + (S + 1) * Math.Pow(t - 1, 3) + S * Math.Pow(t - 1, 2),
        [Ease.InOutBack] = t => InOut(t, u => u * u * ((S * 1.525 + 1) * u - S * 1.525)),
        [Ease.InBounce] = t => 1 - Bounce(1 - t),
        [Ease.OutBounce] = Bounce,
        [Ease.InOutBounce] = t => InOut(t, u => 1 - Bounce(1 - u)),
        [Ease.Flash] = t => t * Math.Abs(Math.Cos(2 * Math.PI * t)),
        [Ease.InFlash] = t => t * t * Math.Abs(Math.Cos(2 * Math.PI * t)),
        [Ease.OutFlash] = t => (1 - (1 - t) * (1 - t)) * Math.Abs(Math.Cos(2 * Math.PI * t)),
        [Ease.InOutFlash] = t => InOut(t, u => u * u) * Math.Abs(Math.Cos(2 * Math.PI * t)),
    };

    /// <summary>
    /// The cases come from the engine's menu, so an ease added there without an entry in Formulas
    /// fails at the lookup, and a name that is no Ease member fails in Enum.Parse.
    /// </summary>
    public static TheoryData<Ease> AllMenuEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var name in Easing.MenuNames) data.Add(Enum.Parse<Ease>(name));
        return data;
    }

    [Theory]
    [MemberData(nameof(AllMenuEases))]
    public void A_tween_follows_its_ease_formula_at_each_quarter(Ease ease)
    {
        // Going from 0 to 1 in one second makes the tweened value equal to the eased progress, so
        // it can be compared with the formula directly.
        float value = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(ease);
        Frames(1, 0f); // the frame the tween was made in does not advance it
        var formula = Formulas[ease];
        for (int quarter = 1; quarter <= 4; quarter++)
        {
            // Quarters are exact in binary, so four of them add up to exactly one second and the
            // last step lands on the end.
            Frames(1, 0.25f);
            Assert.Equal(formula(quarter * 0.25), value, 4);
            Assert.Equal(formula(quarter * 0.25), Easing.Evaluate(ease, quarter * 0.25f), 4);
        }
        Assert.Equal(formula(0), Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, value); // exactly the end value
    }

    [Fact]
    public void Settings_list_order_starts_with_InOutQuad_and_leaves_out_internal_members()
    {
        // The comparison is by position, so moving a name fails as surely as adding or dropping
        // one.
        string[] expected =
        [
            "InOutQuad", "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InCubic", "OutCubic", "InOutCubic",
            "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint", "InExpo", "OutExpo", "InOutExpo",
            "InCirc", "OutCirc", "InOutCirc", "InElastic", "OutElastic", "InOutElastic", "InBack", "OutBack", "InOutBack",
            "InBounce", "OutBounce", "InOutBounce", "Flash", "InFlash", "OutFlash", "InOutFlash",
        ];
        Assert.Equal(expected, Easing.MenuNames);
        // Zero is what an Ease field holds when nothing sets it, so such a field has to read as
        // Unset.
        Assert.Equal(Ease.Unset, (Ease)0);
        Assert.True(Enum.IsDefined(Ease.INTERNAL_Zero) && Enum.IsDefined(Ease.INTERNAL_Custom));
    }

    [Theory]
    [InlineData(Ease.OutBack, 3f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, 0.75f)]
    public void Back_takes_its_overshoot(Ease ease, float overshoot, float t)
    {
        // InBack at 0.75 with overshoot 0.5 is 0.5625 * (1.5 * 0.75 - 0.5), about 0.3516; the
        // usual 1.70158 would give about 0.183, so an ignored argument shows.
        double expected = ease == Ease.InBack
            ? t * t * ((overshoot + 1) * t - overshoot)
            : 1 + (overshoot + 1) * Math.Pow(t - 1, 3) + overshoot * Math.Pow(t - 1, 2);
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshoot), 4);
    }

    [Fact]
    public void Elastic_takes_amplitude_and_period()
    {
        const double a = 2, p = 0.5, t = 0.3;
        // The phase shift that makes the curve start at 0: at t = 0 the sine is -1 / a, so a times
        // it cancels the + 1. Here asin(0.5) is a twelfth of a turn, which makes s = 0.5 / 12,
        // about 0.0417. The amplitude must be at least 1 for the arcsine to exist.
        double s = p / (2 * Math.PI) * Math.Asin(1 / a);
        double expected = a * Math.Pow(2, -10 * t) * Math.Sin((t - s) * 2 * Math.PI / p) + 1;
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, (float)t, amplitude: (float)a, period: (float)p), 4);
    }

    [Fact]
    public void Unset_uses_the_library_default_OutQuad()
    {
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.3f), Easing.Evaluate(Ease.Unset, 0.3f));
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 1f);
        Frames(1, 0f);
        Frames(2, 0.25f);
        // Half way, OutQuad gives 1 - 0.5 * 0.5 = 0.75, while Linear and InOutQuad would both give
        // 0.5.
        Assert.Equal(0.75f, v, 5);
    }
}
