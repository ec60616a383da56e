/*
 * Follows the configuration language from text to effect. ConfigParser removes comments and sorts
 * the lines into patches, scripts, sets and panels held by ConfigDocument; ApplyPanel then runs
 * the global items and those of the chosen panel on live objects. Parsing is judged by the
 * document's dump and the captured log, applying mostly by the field of view of the fixture's
 * camera, which starts at 60. Document and aliases are static, so a test that parses or applies
 * opens a ConfigFixture first.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class ConfigLanguageTests
{
    /// <summary>
    /// All panels are listed and none is marked as current, so the expected texts hold the global
    /// set first and then each panel in order.
    /// </summary>
    private static string Dump() => ConfigDocument.Dump(allPanels: true, currentPanel: null);

    /// <summary>
    /// A panel or config line decides where the following lines go: with "A = 1", "panel Fast 30",
    /// "B = 2", A lands in the global set and B in Fast. A config set is shown only where a set
    /// line refers to it, and a script block only by its name, not its text.
    /// </summary>
    public static TheoryData<string, string> ParsedTexts => new()
    {
        { "", "config global:\n" },
        { "// only a comment\n/* and a\nblock */\n", "config global:\n" },
        { ";;\n:\n\t\n", "config global:\n" },
        { "   Player.Speed = 3;  \n", "config global:\n  Player.Speed = 3\n" },
        { "A = 1\npanel Fast 30\nB = 2\npanel Slow:\nC = 3\n", "config global:\n  A = 1\npanel Fast:\n  B = 2\npanel Slow:\n  C = 3\n" },
        { "config Boost\nX = 1\nY = 2\npanel A\nset Boost\n", "config global:\npanel A:\n  config Boost:\n    X = 1\n    Y = 2\n" },
        { "#script intro\nint a = 1;\n#endscript\nrun intro\n#script\nint b = 2;\n#endscript\n", "config global:\n  <Script intro>\n  run intro\n  <Script>\n" },
        { "#alias GC GameController\nGC.GainsMultiplier = 2\n", "config global:\n  GC.GainsMultiplier = 2\n" },
        // A platform-excluded set is filled and lost; its items never reach the global set.
        { "config Boost platform-ios\nX = 1\nY = 2\n", "config global:\n" },
        // The keyword is lower-cased only when something follows it.
        { "PANEL Fast 30\nX = 1\n", "config global:\npanel Fast:\n  X = 1\n" },
        { "s = \"http://a.b/c\" // tail\n", "config global:\n  s = \"http://a.b/c\"\n" },
        { "s = \"a /* b */ c\"\n", "config global:\n  s = \"a /* b */ c\"\n" },
        { "s = @\"x // y\"\n", "config global:\n  s = @\"x // y\"\n" },
        // "#ENDSCRIPT" alone keeps its case and is script text; followed by a word it closes the block.
        { "#script\nint a = 1;\n#ENDSCRIPT\n#ENDSCRIPT now\nZ = 1\n", "config global:\n  <Script>\n  Z = 1\n" },
        // A block still open at the end is dropped.
        { "#script\nint a = 1;\n", "config global:\n" },
    };

    [Theory]
    [MemberData(nameof(ParsedTexts))]
    public void Texts_parse_into_items_shown_by_the_dump(string text, string dump)
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig(text);
        Assert.Equal(dump, Dump());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_line_with_an_open_quote_and_many_backslashes_keeps_the_rest_of_the_text()
    {
        using var f = new ConfigFixture();
        // In the reference pattern below, a run of backslashes can be matched singly or in pairs.
        // For 40 of them that makes over 165 million combinations to try before it gives up on the
        // missing quote, so the removal must get past this line without such backtracking.
        string line = "s = \"open" + new string('\\', 40);
        ConfigParser.ParseConfig(line + "\n// a comment\npanel After /* and a block */ 30\nX = 1 // tail\n");
        Assert.Equal("config global:\n  " + line + "\npanel After:\n  X = 1\n", Dump());
        // The block comment stood between the panel's name and its number, so the 30 is read only
        // if comments go before the line is split.
        Assert.Equal(30f, Assert.Single(ConfigDocument.Panels).Odds);
        Assert.Empty(f.Errors);
    }

    public static TheoryData<string, string> CommentRemovals => new()
    {
        // text, text after comment removal
        { "a /* x\ny */ b // c\nd", "a  b \nd" },
        { "a // c\r\nd", "a \nd" },
        { "/**/x/*/y", "x/*/y" },
        { "a // no line feed at the end", "a // no line feed at the end" },
        { "\"// kept\" // gone\n", "\"// kept\" \n" },
        { "\"a\\\"b // c\" // d\n", "\"a\\\"b // c\" \n" },
        // Every quote of the line escaped: the literal ends at the last one, and what follows is read again.
        { "\"a\\\" // c\\\" /* x */\n", "\"a\\\" // c\\\" \n" },
        // A quote left open on its line protects nothing.
        { "\"open // c\n\" // d\n", "\"open \n\" \n" },
        { "@\"x \"\" // y\n z\" // w\n", "@\"x \"\" // y\n z\" \n" },
        { "@\"never closed // c\n", "@\"never closed \n" },
    };

    [Theory]
    [MemberData(nameof(CommentRemovals))]
    public void Comments_are_removed_and_string_literals_kept(string text, string expected)
    {
        Assert.Equal(expected, ConfigParser.RemoveComments(text));
    }

    // The pattern the comment removal was first written with: correct, but exponential on some lines.
    private static readonly System.Text.RegularExpressions.Regex _referencePattern = new(
        @"/\*(.*?)\*/" + "|" + @"//(.*?)\r?\n" + "|" + "\"((\\\\[^\\n]|[^\"\\n])*)\"" + "|" + "@(\"[^\"]*\")+",
        System.Text.RegularExpressions.RegexOptions.Singleline, TimeSpan.FromSeconds(10));

    [Fact]
    public void Comment_removal_agrees_with_the_reference_pattern_on_generated_texts()
    {
        // Only characters that matter to comments, literals and line ends, plus two neutral ones,
        // so that even short texts often hit awkward combinations.
        const string alphabet = "/*\"\\@\n\ra ";
        // The fixed seed gives the same sequence of texts on each run, so a difference found once
        // can be found again.
        var random = new Random(2024);
        for (int n = 0; n < 20000; n++)
        {
            // Lengths run from 0 to 23, as the upper bound is exclusive. Short texts keep the
            // pattern's backtracking far from its ten-second limit.
            var text = new char[random.Next(0, 24)];
            for (int i = 0; i < text.Length; i++) text[i] = alphabet[random.Next(alphabet.Length)];
            string input = new(text);
            // The pattern matches string literals too, so that comment marks inside them are
            // consumed with the literal; those matches are put back unchanged. A block comment
            // becomes nothing and a line comment a bare line feed.
            string expected = _referencePattern.Replace(input, m =>
                m.Value.StartsWith("/*", StringComparison.Ordinal) ? "" : m.Value.StartsWith("//", StringComparison.Ordinal) ? "\n" : m.Value);
            // Serialising the text shows its line breaks and quotes as escapes, so a failing input
            // can be read from the message.
            Assert.True(expected == ConfigParser.RemoveComments(input), "differs on " + System.Text.Json.JsonSerializer.Serialize(input));
        }
    }

    /// <summary>
    /// Line numbers start at 1 and count blank lines, and the raw line is logged with its spaces,
    /// as " config  " shows. A set excluded by its platform counts as undefined for later
    /// references, and a set cannot be referred to while it is still being filled.
    /// </summary>
    public static TheoryData<string, string> MalformedLines => new()
    {
        { "panel", "CFG> Line 1 : Syntax error\npanel" },
        { "\n config  ", "CFG> Line 2 : Syntax error\n config  " },
        { "#alias a", "CFG> Line 1 : Syntax error\n#alias a" },
        { "#alias a b c", "CFG> Line 1 : Syntax error\n#alias a b c" },
        { "set a b", "CFG> Line 1 : Syntax error\nset a b" },
        { "run", "CFG> Line 1 : Missing script name\nrun" },
        { "set Boost", "CFG> Line 1 : Invalid Config Set [Boost]\nset Boost" },
        { "config Boost platform-ios\nX = 1\nset Boost", "CFG> Line 3 : Invalid Config Set [Boost]\nset Boost" },
        { "Player.Speed", "CFG> Line 1 : Unrecognized sequence\nPlayer.Speed" },
        { "#endscript", "CFG> Line 1 : Unrecognized sequence\n#endscript" },
        // A block comment with three line breaks lowers every later line number by three.
        { "/*\n\n\n*/\nbad line", "CFG> Line 2 : Unrecognized sequence\nbad line" },
        { "config Loop\nset Loop", "CFG> Line 2 : Config Set [Loop] would contain itself\nset Loop" },
    };

    [Theory]
    [MemberData(nameof(MalformedLines))]
    public void Malformed_lines_log_their_number_message_and_raw_text_and_are_skipped(string text, string error)
    {
        using var f = new ConfigFixture();
        // The panel added at the end shows that parsing went on after the bad line, and the
        // comparison below allows exactly one error.
        ConfigParser.ParseConfig(text + "\npanel After");
        Assert.Equal([error], f.Errors);
        Assert.NotNull(ConfigDocument.GetPanel("After"));
    }

    [Fact]
    public void Panel_tags_set_odds_platform_and_versions()
    {
        using var f = new ConfigFixture();
        // This version decides the tags: 1.1.9 reads as 1.0109, below the 1.02 of minversion-1.2,
        // so Fast drops to 0. Both limits are inclusive, which keeps Old and Open. An excluded
        // panel stays listed with odds 0, a panel without a number gets 100, and of several
        // numbers the last valid one counts, so "30 12.5" gives 12.5.
        Application.Version = "1.1.9";
        ConfigParser.ParseConfig(string.Join('\n',
            "panel Plain",
            "panel Odds 30 12.5",
            "PANEL Fast 30 platform-Android minversion-1.2",
            "panel Old 40 maxversion-1.1.9",
            "panel Ios 50 platform-ios",
            "panel Open 60 minversion-1.1.9 MAXVERSION-2",
            "panel Tagged 70 shiny",
            // Numbers that are no weight of a draw are refused like any unknown tag.
            "panel Bad 20 -30 NaN 1e39 -0.5 Infinity"));
        Assert.Equal(
            [("Plain", 100f), ("Odds", 12.5f), ("Fast", 0f), ("Old", 40f), ("Ios", 0f), ("Open", 60f), ("Tagged", 70f), ("Bad", 20f)],
            ConfigDocument.Panels.Select(p => (p.Name, p.Odds)));
        // Bad keeps its 20 because each later number is refused; 1e39 is among them as it exceeds
        // the largest float, about 3.4e38.
        Assert.Equal(
            ["CFG> Unknown tag shiny", "CFG> Unknown tag -30", "CFG> Unknown tag NaN", "CFG> Unknown tag 1e39", "CFG> Unknown tag -0.5", "CFG> Unknown tag Infinity"],
            f.Warnings);
    }

    [Fact]
    public void Set_tags_other_than_platform_are_unknown_and_duplicates_replace_for_later_references()
    {
        using var f = new ConfigFixture();
        // A set line binds to the definition known when it is parsed: panel A keeps the Boost with
        // X although the name is defined again before panel B. Odds belong to panels, so the 30 is
        // an unknown tag on a set.
        ConfigParser.ParseConfig("config Boost 30\nX = 1\npanel A\nset Boost\nconfig Boost\nY = 2\npanel B\nset Boost");
        Assert.Equal(["CFG> Unknown tag 30", "CFG> Duplicate config definition Boost"], f.Warnings);
        Assert.Equal("config global:\npanel A:\n  config Boost:\n    X = 1\npanel B:\n  config Boost:\n    Y = 2\n", Dump());
    }

    /// <summary>
    /// Each part weighs a hundredth of the one before: 1.2.3 is 1 + 2/100 + 3/10000 = 1.0203. That
    /// puts 1.10 (1.1) above 1.9 (1.09), which a plain decimal reading would not. Later parts are
    /// capped at 99 so they cannot spill into the part before, hence 1.100 equals 1.99. A comma
    /// separates like a dot.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1.0203)]
    [InlineData("1.10", 1.1)]
    [InlineData("1.100", 1.99)]
    [InlineData("1.99", 1.99)]
    [InlineData("2,5", 2.05)]
    [InlineData("3", 3.0)]
    public void Versions_read_as_ordered_numbers(string version, double value)
    {
        Assert.Equal(value, ConfigParser.ParseVersion(version), 9);
    }

    [Fact]
    public void A_version_that_is_not_a_number_ends_the_parse_keeping_what_came_before()
    {
        using var f = new ConfigFixture();
        // Unlike a malformed line, which is logged and skipped, a bad version throws out of
        // ParseConfig. Callers must expect a partly filled document: A is there, while panel P and
        // all after it are missing.
        Assert.ThrowsAny<FormatException>(() => ConfigParser.ParseConfig("A = 1\npanel P minversion-1.x\nB = 2"));
        Assert.Equal("config global:\n  A = 1\n", Dump());
    }

    [Fact]
    public void Two_panels_of_one_name_are_both_listed_and_the_first_is_found()
    {
        using var f = new ConfigFixture();
        // Duplicate panels are kept, unlike duplicate sets, where the newer one replaces the
        // older. A lookup by name returns the first and is case-sensitive.
        ConfigParser.ParseConfig("panel A 10\npanel A 20");
        Assert.Equal(2, ConfigDocument.Panels.Count);
        Assert.Same(ConfigDocument.Panels[0], ConfigDocument.GetPanel("A"));
        Assert.Null(ConfigDocument.GetPanel("a"));
    }

    [Fact]
    public void Every_parse_starts_from_nothing()
    {
        using var f = new ConfigFixture();
        // The first text puts something into the aliases, the sets, the panels and their items, so
        // anything the second parse fails to clear shows below.
        ConfigParser.ParseConfig("#alias GC GameController\nconfig S\nX = 1\npanel A\nY = 1\nZ = 1");
        ConfigParser.ParseConfig("W = 1");
        Assert.Empty(ConfigDocument.Panels);
        Assert.Empty(ConfigDocument.ConfigSets);
        Assert.Empty(ReflectionPatcher.Aliases);
        Assert.Equal("config global:\n  W = 1\n", Dump());
    }

    /// <summary>
    /// Global items run before those of the panel, so with 10 global and 30 in panel B the camera
    /// ends at 30. NotSet and an unknown name run the global items alone. An alias may lean on one
    /// defined after it, as C does on cam. In the widen row the block runs once for each run line:
    /// 60 + 5 + 5 = 70.
    /// </summary>
    public static TheoryData<string, string, float> AppliedTexts => new()
    {
        // text, panel applied, the camera's field of view afterwards
        { "@Cam.Camera.FieldOfView = 75", "NotSet", 75f },
        { "#alias cam /Cam\ncam.Camera.FieldOfView = 80;", "NotSet", 80f },
        { "#alias C cam.Camera\n#alias cam @Cam\nC.FieldOfView = 81", "NotSet", 81f },
        { "@Cam.Camera.FieldOfView = 10\npanel A\n@Cam.Camera.FieldOfView = 20\npanel B\n@Cam.Camera.FieldOfView = 30", "B", 30f },
        { "@Cam.Camera.FieldOfView = 10\npanel A\n@Cam.Camera.FieldOfView = 20", "Unknown", 10f },
        { "config Wide\n@Cam.Camera.FieldOfView = 90\npanel A\nset Wide", "A", 90f },
        { "config Wide\n@Cam.Camera.FieldOfView = 90\npanel A\nset Wide", "NotSet", 60f },
        // A named block of the global set runs from the panel; an unnamed block runs at once.
        { "#script widen\n@Cam.Camera.FieldOfView = @Cam.Camera.FieldOfView + 5;\n#endscript\npanel A\nrun widen\nrun widen", "A", 70f },
        { "#script\nfloat f = 44;\n@Cam.Camera.FieldOfView = f;\n#endscript", "NotSet", 44f },
        // Failures are logged and the next item still applies.
        { "@Cam.Camera.NoSuchField = 1\n@Cam.Camera.FieldOfView = 50", "NotSet", 50f },
        { "#script\nthis is not a script(;\n#endscript\n@Cam.Camera.FieldOfView = 51", "NotSet", 51f },
        { "run later\n#script later\n@Cam.Camera.FieldOfView = 1;\n#endscript\n@Cam.Camera.FieldOfView = 52", "NotSet", 52f },
        // Endless blocks are stopped by the step budget; the parser's recovery turns a lone "for" into one.
        { "#script\nfor\n#endscript\n@Cam.Camera.FieldOfView = 53", "NotSet", 53f },
        { "#script\nwhile (true) { }\n#endscript\n@Cam.Camera.FieldOfView = 54", "NotSet", 54f },
        { "#script spin\nfor (;;) { @Cam.Camera.FieldOfView = 2; }\n#endscript\npanel A\nrun spin\n@Cam.Camera.FieldOfView = 55", "A", 55f },
    };

    [Theory]
    [MemberData(nameof(AppliedTexts))]
    public void Applying_a_panel_changes_live_objects(string text, string panel, float fieldOfView)
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig(text);
        ConfigDocument.ApplyPanel(panel);
        Assert.Equal(fieldOfView, f.Camera.FieldOfView);
    }

    [Fact]
    public void Failures_while_applying_log_the_messages_of_their_kind()
    {
        using var f = new ConfigFixture();
        // Three items fail in different ways and the last one is valid, so a multiplier of 3 at
        // the end shows that no failure stopped the rest.
        ConfigParser.ParseConfig("@Cam.Camera.NoSuchField = 1\nrun missing\n#script\nint broken = int.Parse(\"x\");\n#endscript\nGameController.GainsMultiplier = 3");
        ConfigDocument.ApplyPanel("NotSet");
        // The exception thrown inside the script is logged without the "CFG> " prefix. The filter
        // therefore leaves two messages, and the FormatException is looked for in the full list.
        List<string> errors = f.Errors.Where(e => e.StartsWith("CFG> ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("CFG> Failed patching @Cam.Camera.NoSuchField = 1\n", errors[0]);
        Assert.Equal("CFG> Missing script missing", errors[1]);
        Assert.Contains(f.Errors, e => e.Contains("FormatException", StringComparison.Ordinal));
        Assert.Equal(3, GameController.GainsMultiplier);
    }

    [Fact]
    public void Named_scripts_are_forgotten_after_each_application()
    {
        using var f = new ConfigFixture();
        ConfigParser.ParseConfig("#script s\n@Cam.Camera.FieldOfView = 33;\n#endscript");
        ConfigDocument.ApplyPanel("NotSet");
        // Applying a named block only registers it, which is why the camera still stands at 60.
        // The registration ends with ApplyPanel, so running the name afterwards reports it
        // missing.
        ConfigScript.RunNamedScript("s");
        Assert.Equal(["CFG> Missing script s"], f.Errors);
        Assert.Equal(60f, f.Camera.FieldOfView);
    }

    [Fact]
    public void A_script_block_sees_only_the_aliases_above_it_and_a_patch_sees_all()
    {
        using var f = new ConfigFixture();
        // Aliases are put into a script block when the parser reaches it, but into a patch only
        // when it is applied. C is still unknown to the block, which fails and leaves the camera
        // at 60, while the patch resolves it.
        ConfigParser.ParseConfig("#script\nC.FieldOfView = 40;\n#endscript\n#alias C @Cam.Camera\nC.Orthographic = true");
        ConfigDocument.ApplyPanel("NotSet");
        Assert.Equal(60f, f.Camera.FieldOfView);
        Assert.True(f.Camera.Orthographic);
    }

    [Fact]
    public void Large_number_literals_of_patches_become_huge_numbers_but_not_inside_strings()
    {
        using var f = new ConfigFixture();
        // 1.5#1 is worth 1500, and the string "1#3" adds its length of 3, which makes 1503. Had
        // the literal inside the quotes been rewritten as well, the sum would not come out.
        ConfigParser.ParseConfig("GameController.GainsMultiplier = (1.5#1).ToLossyDouble() + \"1#3\".Length");
        ConfigDocument.ApplyPanel("NotSet");
        Assert.Empty(f.Errors);
        Assert.Equal(1503, GameController.GainsMultiplier);
    }

    [Fact]
    public void A_set_reached_again_from_inside_itself_is_refused_when_applied_or_dumped()
    {
        using var f = new ConfigFixture();
        // The set is built by hand because the parser refuses a set line that would close such a
        // loop.
        var set = new ConfigSet("Loop");
        set.Patches.Add(new ConfigPatch("@Cam.Camera.FieldOfView = @Cam.Camera.FieldOfView + 1"));
        set.Patches.Add(set);
        set.Apply();
        Assert.Equal(61f, f.Camera.FieldOfView);
        Assert.Equal("config Loop:\n  @Cam.Camera.FieldOfView = @Cam.Camera.FieldOfView + 1\n  config Loop:\n", set.Dump(0));
        // One error comes from Apply and one from Dump. Both handle the first patch, then stop at
        // the inner reference: the field of view rises once, from 60 to 61, and the dump prints
        // the inner heading without its items.
        Assert.Equal(2, f.Errors.Count(e => e == "CFG> Config set Loop contains itself"));
    }
}
