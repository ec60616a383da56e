/*
 * Pins down how LocalizationManager turns a key into shown text. Each test builds a
 * LocalizationFixture with a small table, asks the manager through Localize, GetVal, Format or
 * LocalizePlural, and compares the result, sometimes with the log lines the fixture collected.
 * Together they cover case-insensitive keys, $name references with optional {arguments}, character
 * replacements, loops, argument formatting and plurals. Bad table content is expected to give
 * readable text and a warning, not an exception.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class LocalizationLookupTests
{
    /// <summary>
    /// Named because a no-break space looks like an ordinary one in source and in failure messages.
    /// </summary>
    private const string Nbsp = "\u00A0";

    [Theory]
    [InlineData("ExitMsg")]
    [InlineData("exitmsg")]
    [InlineData("EXITMSG")]
    public void Keys_are_found_in_any_case(string key)
    {
        using var f = new LocalizationFixture("en_US", ("ExitMsg", "Quit?"));
        Assert.Equal("Quit?", f.Manager.GetVal(key));
        Assert.Equal("Quit?", f.Manager.Localize(key));
    }

    [Fact]
    public void Missing_keys_show_as_given_and_log_nothing()
    {
        using var f = new LocalizationFixture("en_US", ("coins", "Coins"));
        // Creating the manager already logs lines, such as the device language, so they are
        // dropped before checking that lookups stay silent.
        f.Lines.Clear();
        Assert.Equal("NotThere", f.Manager.Localize("NotThere"));
        Assert.Equal("NotThere", f.Manager.GetVal("NotThere"));
        // The whole string is not a key, so it is used as the text itself, and the reference
        // inside it is still expanded: "$coins" becomes "Coins".
        Assert.Equal("Pay Coins", f.Manager.Localize("Pay $coins"));
        Assert.Equal("", f.Manager.GetVal(null));
        // The cast picks the overload for a single string; Localize also accepts an array, which
        // treats null differently.
        Assert.Equal("", f.Manager.Localize((string?)null));
        Assert.Empty(f.Lines);
    }

    [Fact]
    public void A_text_asked_for_again_is_the_same_makes_nothing_and_follows_the_table_loaded_next()
    {
        using var f = new LocalizationFixture("en_US", ("full", "Full !"), ("coins", "Coins"), ("msg", "You have $coins"),
            ("x", "{0} and {1}"), ("pair", "$x{5,6}"), ("loop", "again $loop"));
        string full = f.Manager.Localize("Full");
        // The first request for each text does the expanding, so both must happen before the
        // allocation counter is read.
        Assert.Equal("Full" + Nbsp + "!", full);
        Assert.Equal("You have Coins", f.Manager.Localize("msg"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            f.Manager.Localize("Full");
            f.Manager.Localize("msg");
        }
        // Repeated lookups must allocate nothing at all, not merely little. The counter covers
        // this thread only, so work on other threads does not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(full, f.Manager.Localize("Full"));

        // Asked twice so that a text built from a reference with arguments is also covered when it
        // is requested again.
        Assert.Equal("5 and 6", f.Manager.Localize("pair"));
        Assert.Equal("5 and 6", f.Manager.Localize("pair"));

        // A text that refers to itself warns each time it is asked for.
        f.Lines.Clear();
        f.Manager.Localize("loop");
        f.Manager.Localize("loop");
        Assert.Equal(2, f.Lines.Count(l => l.Message.Contains("refers to itself")));

        // A table loaded later (a language read on top) is read afresh.
        f.Manager.LoadLocalizationFile(LocalizationFixture.TableXml(("coins", "Gold")));
        // The new table holds only "coins", so "msg" survives from the first one. Its finished
        // text was already handed out as "You have Coins" and must now be built again.
        Assert.Equal("You have Gold", f.Manager.Localize("msg"));
    }

    [Fact]
    public void The_later_of_two_entries_wins_whatever_their_case()
    {
        using var f = new LocalizationFixture("en_US", ("Hello", "first"), ("HELLO", "second"));
        Assert.Equal("second", f.Manager.Localize("hello"));
    }

    // Table entries as key, text, key, text...
    public static TheoryData<string[], string> Expansions => new()
    {
        { ["coins", "Coins", "msg", "You have $coins"], "You have Coins" },
        { ["x", "{0} and {1}", "msg", "A: $x{5,6}!"], "A: 5 and 6!" },
        { ["a", "1", "b", "{0}", "msg", "$a $b{7}"], "1 7" },
        { ["x", "{0}{1}{2}", "msg", "$x{p,,q}"], "pq" },
        { ["x", "{0}", "msg", "$x{p,}"], "p" },
        // Semicolons separate too; pieces are used as written, neither trimmed nor looked up.
        { ["x", "[{0}|{1}]", "coins", "Coins", "msg", "$x{ a;coins}"], "[ a|coins]" },
        // A block without its closing brace runs to the end of the text.
        { ["x", "<{0}>", "msg", "go $x{open"], "go <open>" },
        // References nest, and a reference's name is case-insensitive.
        { ["inner", "deep", "outer", "very $INNER", "msg", "$outer!"], "very deep!" },
        // A reference to a missing key shows its name.
        { ["msg", "Hi $nobody"], "Hi nobody" },
        // The same key referenced twice is not a loop.
        { ["a", "ha", "msg", "$a$a"], "haha" },
    };

    /// <summary>
    /// Every row must define "msg", the only key looked up. Empty pieces still count as arguments:
    /// {p,,q} gives "p", "" and "q", so "{0}{1}{2}" becomes "pq", and the spare empty piece in {p,}
    /// is ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Expansions))]
    public void References_are_expanded(string[] table, string expected)
    {
        // Rows are flat arrays because keys and texts alternate; Chunk(2) turns ["a", "1", "msg",
        // "$a"] into ("a", "1") and ("msg", "$a"). An odd number of items would throw.
        var entries = table.Chunk(2).Select(p => (p[0], p[1])).ToArray();
        using var f = new LocalizationFixture("en_US", entries);
        Assert.Equal(expected, f.Manager.Localize("msg"));
    }

    /// <summary>
    /// One space before ?, ! or : becomes a no-break space, which keeps the mark on the same line
    /// as its word. Of two spaces only the last changes. The verbatim string holds a backslash and
    /// an n, which become one line feed.
    /// </summary>
    [Theory]
    [InlineData("Ready ?", "Ready" + Nbsp + "?")]
    [InlineData("Ready  ?", "Ready " + Nbsp + "?")]
    [InlineData("Go ! Now : yes ?", "Go" + Nbsp + "! Now" + Nbsp + ": yes" + Nbsp + "?")]
    [InlineData(@"one\ntwo", "one\ntwo")]
    [InlineData("a&nbsp;b", "a" + Nbsp + "b")]
    public void Character_fixes(string text, string expected)
    {
        using var f = new LocalizationFixture("en_US", ("msg", text));
        Assert.Equal(expected, f.Manager.Localize("msg"));
    }

    [Fact]
    public void Backslash_n_becomes_a_line_feed_at_every_level()
    {
        // The table holds backslash and n as two characters in both texts, so the replacement has
        // to reach the referenced text as well as the outer one.
        using var f = new LocalizationFixture("en_US", ("inner", @"b\nc"), ("msg", @"a\n$inner"));
        Assert.Equal("a\nb\nc", f.Manager.Localize("msg"));
    }

    /// <summary>
    /// Covers a direct loop, a loop through a second key, and one through a reference with
    /// arguments. The "wide" row guards against blow-up: with six references per level, expanding
    /// just five levels would already make 6^5 = 7776 pieces. The result is the key asked for, not
    /// a half-expanded text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "loop", "again $loop" }, "loop")]
    [InlineData(new[] { "ping", "$pong", "pong", "$ping" }, "ping")]
    [InlineData(new[] { "wide", "$wide $wide $wide $wide $wide $wide" }, "wide")]
    [InlineData(new[] { "fmt", "{0} $fmt{x}" }, "fmt")]
    public void A_text_that_refers_to_itself_shows_the_key(string[] table, string key)
    {
        var entries = table.Chunk(2).Select(p => (p[0], p[1])).ToArray();
        using var f = new LocalizationFixture("en_US", entries);
        Assert.Equal(key, f.Manager.Localize(key));
        Assert.True(f.Logged(Log.Level.Warning, "refers to itself"));
    }

    [Fact]
    public void References_may_nest_deeply_without_being_taken_for_a_loop()
    {
        // Builds a chain with exactly as many entries as the depth limit. With a limit of 3 it
        // would be k0 = "$k1", k1 = "$k2", k2 = "end". The size comes from the constant, so the
        // test follows a changed limit.
        var entries = Enumerable.Range(0, LocalizationManager.MaxReferenceDepth)
            .Select(i => ("k" + i, i == LocalizationManager.MaxReferenceDepth - 1 ? "end" : "$k" + (i + 1)))
            .ToArray();
        using var f = new LocalizationFixture("en_US", entries);
        Assert.Equal("end", f.Manager.Localize("k0"));
    }

    [Theory]
    [InlineData("{0} of {1}", new[] { "3" }, "{0} of {1}")]
    [InlineData("broken {0", new[] { "3" }, "broken {0")]
    [InlineData("{0} of {1}", new[] { "3", "4" }, "3 of 4")]
    public void A_format_that_does_not_fit_its_arguments_shows_its_text(string text, string[] args, string expected)
    {
        using var f = new LocalizationFixture("en_US", ("msg", text));
        Assert.Equal(expected, f.Manager.Format("msg", args));
        // An expected text equal to the input means formatting was given up, and then a warning is
        // required. When the arguments fit, the same assertion demands that no warning was logged.
        bool unformatted = expected == text;
        Assert.Equal(unformatted, f.Logged(Log.Level.Warning, "does not fit"));
    }

    [Fact]
    public void A_reference_block_with_too_few_arguments_shows_the_unformatted_reference()
    {
        using var f = new LocalizationFixture("en_US", ("pair", "{0}/{1}"), ("msg", "got $pair{1}"));
        // The block supplies "1" only, while the referenced text needs two arguments. Just that
        // piece stays raw; "got " and the rest of the outer text are still produced.
        Assert.Equal("got {0}/{1}", f.Manager.Localize("msg"));
        Assert.True(f.Logged(Log.Level.Warning, "does not fit"));
    }

    [Fact]
    public void Format_localizes_its_arguments_and_formats_missing_ones_as_empty()
    {
        using var f = new LocalizationFixture("en_US", ("worker", "Worker {0} of {1}"), ("one", "One"));
        // "one" is a key and becomes "One", while "3" is not and shows as itself. In the next call
        // both nulls become empty, which leaves two spaces after "Worker" and one at the end.
        Assert.Equal("Worker One of 3", f.Manager.Format("WORKER", "one", "3"));
        Assert.Equal("Worker  of ", f.Manager.Format("worker", null, null));
        Assert.Equal("Hello", f.Manager.Format("Hello", null));
    }

    [Fact]
    public void Localize_of_an_array_keeps_missing_items()
    {
        using var f = new LocalizationFixture("en_US", ("yes", "Yes"));
        // A null item stays null, whereas a single null string gives "". A null array gives an
        // empty one, so callers can loop over the result.
        Assert.Equal(new string?[] { "Yes", null, "maybe" }, f.Manager.Localize(new string?[] { "yes", null, "maybe" }));
        Assert.Empty(f.Manager.Localize((string?[]?)null));
    }

    /// <summary>
    /// The limit is a plain comparison with 2, not a test for "exactly one": zero and negative
    /// amounts take the singular as well.
    /// </summary>
    [Theory]
    [InlineData(-3, "Apple")]
    [InlineData(0, "Apple")]
    [InlineData(1, "Apple")]
    [InlineData(2, "Apples!")]
    [InlineData(500, "Apples!")]
    public void Amounts_from_two_take_the_plural_entry(long amount, string expected)
    {
        using var f = new LocalizationFixture("en_US", ("apple", "Apple"), ("apple_plural", "Apples!"));
        Assert.Equal(expected, f.Manager.Localize("apple", amount));
    }

    [Fact]
    public void Plurals_are_returned_as_stored_or_made_with_an_s()
    {
        using var f = new LocalizationFixture("en_US", ("coin", "Coin"), ("coins", "Coins"), ("bag_plural", "$coins ?"));
        // There is no "coin_plural" entry, yet the plural comes out as "Coins". "Moose" has no
        // entries whatsoever and simply gains an "s".
        Assert.Equal("Coins", f.Manager.Localize("coin", 2));
        // LocalizePlural hands back the stored text untouched: the reference is not expanded and
        // the space before the question mark stays an ordinary one.
        Assert.Equal("$coins ?", f.Manager.LocalizePlural("Bag"));
        Assert.Equal("Mooses", f.Manager.LocalizePlural("Moose"));
    }
}
