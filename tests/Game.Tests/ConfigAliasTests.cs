/*
 * Checks how ReflectionPatcher rewrites configuration text before it is evaluated: aliases give
 * way to their replacements and, when asked, literals such as 2#1 become HugeNumber.FromString
 * calls. One theory compares exact output for small alias tables, the next test changes the table
 * between calls, and the last compiles and runs a rewritten literal. The alias table is static
 * state of ReflectionPatcher, so each test opens a ConfigFixture before it touches it.
 */
using Xunit;
using Zorvex;

namespace SunnyParcels.Game.Tests;

public sealed class ConfigAliasTests
{
    /// <summary>
    /// Replacements are scanned again, so P becomes GC.Player and then
    /// GameController.Instance.Player. An alias that contains itself must still end: A=A.Next stops
    /// after 11 steps. A name matches whole and not as a member, hence AX, _A and obj.A stay, and a
    /// replacement's leading slash comes out as @.
    /// </summary>
    public static TheoryData<string[], string, bool, string> Rewrites => new()
    {
        // aliases as "alias=replacement", input, large numbers rewritten, result
        { ["GC=GameController.Instance", "P=GC.Player"], "P.Speed = GC.Speed * 2", true, "GameController.Instance.Player.Speed = GameController.Instance.Speed * 2" },
        { ["GC=Game"], "s = \"GC is here\" + GC", false, "s = \"GC is here\" + Game" },
        { ["A=A.Next"], "A", false, "A" + string.Concat(Enumerable.Repeat(".Next", 11)) },
        { ["A=X"], "A.Member (A) obj.A AX _A A_ A", false, "X.Member (X) obj.A AX _A A_ X" },
        { ["A=X"], "$A @A", false, "$X @X" },
        { ["a.b=X"], "a.b axb a.bc", false, "X axb a.bc" },
        { ["x+y=Z"], "x+y + xxy", false, "Z + xxy" },
        { ["A=X"], "s = \"open A", false, "s = \"open A" },
        { ["btn=/Canvas/Shop/Button"], "btn.Active = true", false, "@Canvas/Shop/Button.Active = true" },
        { [], "Price = 2#1", true, "Price = HugeNumber.FromString(\"2#1\")" },
        { [], "Price = 2#1", false, "Price = 2#1" },
        { [], "Price = 1.5#3 + 12#0", true, "Price = HugeNumber.FromString(\"1.5#3\") + HugeNumber.FromString(\"12#0\")" },
        // Not inside string literals (text shown to the player stays text), and a comma is not a decimal point.
        { [], "s = \"3#2\"; f(1,2#3)", true, "s = \"3#2\"; f(1,HugeNumber.FromString(\"2#3\"))" },
        { [], "s = \"a \\\" 1#2\" + 1#2", true, "s = \"a \\\" 1#2\" + HugeNumber.FromString(\"1#2\")" },
        { [], "s = @\"a \"\" 1#2\nb 3#4\" + 5#6", true, "s = @\"a \"\" 1#2\nb 3#4\" + HugeNumber.FromString(\"5#6\")" },
        { [], "c = '\"'; d = 7#8; e = \"9#1", true, "c = '\"'; d = HugeNumber.FromString(\"7#8\"); e = \"9#1" },
        { [], "s = \"open 1#2\nt = 3#4", true, "s = \"open 1#2\nt = HugeNumber.FromString(\"3#4\")" },
        // The first alias in table order wins at one position.
        { ["A=first", "A.B=second"], "A.B", false, "first.B" },
    };

    [Theory]
    [MemberData(nameof(Rewrites))]
    public void Aliases_and_large_numbers_are_rewritten(string[] aliases, string input, bool hugeNumbers, string expected)
    {
        using var f = new ConfigFixture();
        foreach (string alias in aliases)
        {
            // The split is at the first '=', so a replacement may hold another one; an entry
            // without '=' would make the slice throw.
            int eq = alias.IndexOf('=');
            ReflectionPatcher.AddAlias(alias[..eq], alias[(eq + 1)..]);
        }
        Assert.Equal(expected, ReflectionPatcher.SubstitutesAliases(input, hugeNumbers));
    }

    [Fact]
    public void A_new_replacement_keeps_the_alias_place_and_the_pattern_follows_the_table()
    {
        using var f = new ConfigFixture();
        ReflectionPatcher.AddAlias("A", "1");
        ReflectionPatcher.AddAlias("B", "2");
        Assert.Equal("1 2", ReflectionPatcher.SubstitutesAliases("A B", false));
        // A substitution has already run with the old table, so a matching pattern or replacement
        // kept from it would show up below as a stale result.
        ReflectionPatcher.AddAlias("A", "3");
        Assert.Equal(["A", "B"], ReflectionPatcher.Aliases.Keys);
        Assert.Equal("3 2", ReflectionPatcher.SubstitutesAliases("A B", false));
        ReflectionPatcher.ClearAliases();
        Assert.Equal("A B", ReflectionPatcher.SubstitutesAliases("A B", false));
    }

    [Theory]
    [InlineData("1.5#3", 1.5, 3UL)]
    [InlineData("12#0", 12.0, 0UL)]
    public void A_rewritten_literal_evaluates_to_the_huge_number(string literal, double mantissa, ulong power)
    {
        using var f = new ConfigFixture();
        // The literal has to survive both steps, the rewrite and the script compiler: 1.5#3 must
        // yield a HugeNumber equal to one set from mantissa 1.5 and power 3.
        object? value = new Script(ReflectionPatcher.SubstitutesAliases(literal, true), Script.CompileOptions.Expression).Run();
        var expected = new HugeNumber();
        expected.Set(mantissa, power);
        Assert.Equal(expected, Assert.IsType<HugeNumber>(value));
    }
}
