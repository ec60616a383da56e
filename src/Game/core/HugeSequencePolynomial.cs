/*
 * Follows a level along a quadratic curve: Init, Next and SetLevel move the stored level, while
 * GetValue and GetSum work from the coefficients and change nothing.
 */
namespace SunnyParcels.Game;

/// <summary>A quadratic curve a × level² + b × level + c.</summary>
public struct HugeSequencePolynomial
{
    public HugeNumber CurrentValue;
    public int level;
    public HugeNumber a;
    public HugeNumber b;
    public HugeNumber c;

    public HugeSequencePolynomial(HugeNumber a, HugeNumber b, HugeNumber c)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        CurrentValue = c.Rounded;
        level = 0;
    }

    public void Init()
    {
        CurrentValue = c.Rounded;
        level = 0;
    }

    public void Next()
    {
        level++;
        CurrentValue = GetValue(level);
    }

    public void SetLevel(int lvl)
    {
        if (lvl < level) Init();
        while (level < lvl) Next();
    }

    public readonly HugeNumber GetValue(int v) => a * unchecked(v * v) + b * v + c;

    public readonly HugeNumber GetSum() => GetSum(level);

    /// <summary>
    /// Level 0 counts too, so v = 2 adds three values: with a 1, b 2 and c 3, 3 + 6 + 11 = 20. A
    /// negative v gives 0.
    /// </summary>
    public readonly HugeNumber GetSum(int v)
    {
        HugeNumber sum = 0;
        for (int i = 0; i <= v; i++) sum += GetValue(i);
        return sum;
    }
}
