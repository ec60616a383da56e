/*
 * Steps along a price curve one level at a time, with the geometric part in state and the rounded
 * price in CurrentValue; SetLevel gets to a level by repeating Next.
 */
namespace SunnyParcels.Game;

/// <summary>A geometric price curve: at level n, rounded(start × mul^n + offset + add × n).</summary>
public struct HugeSequence
{
    public HugeNumber CurrentValue;
    public int level;
    public HugeNumber state;
    public HugeNumber start;
    public HugeNumber mul;
    public HugeNumber add;
    public HugeNumber offset;

    public HugeSequence(HugeNumber start, HugeNumber mul, HugeNumber add, HugeNumber offset)
    {
        this.start = start;
        this.mul = mul;
        this.add = add;
        this.offset = offset;
        CurrentValue = 0;
        state = 0;
        level = 0;
        Init();
    }

    public void Init()
    {
        level = 0;
        state = start;
        CurrentValue = (state + offset).Rounded;
    }

    public void Next()
    {
        level++;
        state *= mul;
        // Only the result is rounded, not state, so rounding does not build up over the levels.
        // With start 10, mul 2, add 1 and offset 5, level 2 rounds 40 + 5 + 2 = 47.
        CurrentValue = (state + offset + add * level).Rounded;
    }

    public void SetLevel(int lvl)
    {
        // Next can only multiply state forward, so a lower level is reached by starting over.
        if (lvl < level) Init();
        while (level < lvl) Next();
    }
}
