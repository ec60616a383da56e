/*
 * Checks particle emission and motion, text layout, and the loading of the default font. Particle
 * tests configure a system through MakeSystem and then step it with the fixture's frames of 1/60 s
 * or with Simulate. Layout tests start from Settings, change single options, and take their box
 * sizes from Width, so they follow the font's real measurements instead of fixed numbers. The font
 * loading test swaps the static Resources.Root and Font.Default and puts both back at the end.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class ParticleAndTextTests : EngineFixture
{
    /// <summary>
    /// The object is inactive while the component is added and set up, so the system first becomes
    /// active with its final values. Activating it earlier would let it start with defaults.
    /// </summary>
    private ParticleSystem MakeSystem(Action<ParticleSystem> setup)
    {
        var so = new SceneObject("Fx");
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>();
        setup(ps);
        so.SetActive(true);
        return ps;
    }

    [Fact]
    public void Particles_are_emitted_over_time_and_in_bursts_capped_and_dying_at_their_lifetime()
    {
        // A fixed seed makes the random part of the emission the same in each run.
        Rand.Seed(1);
        var ps = MakeSystem(p => { p.EmissionRateOverTime = 30f; p.StartLifetime = 0.5f; p.Bursts = [new ParticleBurst(0.25f, 20)]; p.Duration = 1f; });
        Frames(12); // 0.2 s: 6 from the rate
        Assert.Equal(6, ps.ParticleCount);
        Frames(6); // 0.3 s: the burst has fired; the first ones are still alive (0.5 s)
        Assert.Equal(9 + 20, ps.ParticleCount);
        Frames(30); // 0.8 s: only the last half second's remain
        // At 30 a second and a life of 0.5 s, 15 particles are alive at once. The burst from 0.25
        // s died at 0.75 s. The tolerance covers a particle born or dying right at the edge.
        Assert.Equal(15, ps.ParticleCount, tolerance: 1);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        // 31 frames are about 0.517 s, just over the 0.5 s lifetime, so even a particle born right
        // before Stop has died.
        Frames(31);
        Assert.Equal(0, ps.ParticleCount);

        var capped = MakeSystem(p => { p.EmissionRateOverTime = 0f; p.MaxParticles = 7; p.StartLifetime = 5f; p.PlayOnAwake = false; });
        Assert.False(capped.IsPlaying);
        // With no rate and no play on awake, Emit is the only source, so the count of 7 out of 50
        // comes from MaxParticles alone.
        capped.Emit(50);
        Assert.Equal(7, capped.ParticleCount);
    }

    [Fact]
    public void Particles_move_at_their_start_speed_fall_with_gravity_and_fade_over_life()
    {
        Rand.Seed(2);
        var ps = MakeSystem(p =>
        {
            p.EmissionRateOverTime = 0f; p.ConeAngle = 0f; p.StartSpeed = 6f; p.GravityModifier = 1f; p.StartLifetime = 2f;
            p.ColorOverLifetime = true; p.EndColor = Color.white.WithAlpha(0f); p.EndSizeMultiplier = 0.5f; p.Loop = false; p.Duration = 0.1f;
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.Particles[0];
        // Gravity changes the speed before the move: 6 - 9.81 * 0.5 = 1.095, and 1.095 * 0.5 s
        // gives about 0.55. Moving first would give 3.
        Assert.Equal(6f * 0.5f - 9.81f * 0.25f, p.Position.y, 2); // one semi-implicit step
        var (colour, size) = ps.Look(p);
        // 0.5 s is a quarter of the 2 s life, so alpha has gone from 1 to 0.75 and the size factor
        // a quarter of the way from 1 to 0.5, which is 0.875.
        Assert.Equal(0.75f, colour.a, 3);
        Assert.Equal(0.3f * 0.875f, size, 3);
        Frames(10);
        Assert.False(ps.IsPlaying); // a one-shot ends after its duration
    }

    private static TextSettings Settings(float size = 20f) => new()
    {
        Font = Font.Default,
        FontSize = size,
        Color = Color.white,
        Alignment = TextAnchor.UpperLeft,
        Wrap = true,
        Truncate = true,
        RichText = true,
    };

    /// <summary>
    /// Measures the text on one line. Wrapping and truncation are off, so the box of zero size
    /// doesn't limit the result.
    /// </summary>
    private static float Width(string s, float size = 20f) => TextLayout.Layout(s, 0f, 0f, Settings(size) with { Wrap = false, Truncate = false }).Width;

    [Fact]
    public void Text_wraps_at_spaces_keeps_no_break_spaces_and_breaks_on_line_feeds()
    {
        // The extra unit leaves room for rounding but not for another word, so the first line
        // holds exactly "wheat corn".
        float box = Width("wheat corn") + 1f;
        var r = TextLayout.Layout("wheat corn carrot tomato", box, 1000f, Settings());
        // "carrot tomato" has 13 characters, so the condition picks "carrot" and three lines are
        // expected.
        Assert.Equal(["wheat corn", "carrot tomato".Length <= 10 ? "carrot tomato" : "carrot", "tomato"], r.Lines);

        var nbsp = TextLayout.Layout("wheat corn\u00A0carrot", box, 1000f, Settings());
        Assert.Equal(["wheat", "corn\u00A0carrot"], nbsp.Lines);

        var feeds = TextLayout.Layout("one\ntwo\n\nfour", 1000f, 1000f, Settings());
        Assert.Equal(4, feeds.LineCount);
        // Two line feeds in a row leave an empty line, which counts as one of the four.
        Assert.Equal("", feeds.Lines[2]);

        // A word longer than the box is cut where it overflows; CJK text breaks between characters.
        var longWord = TextLayout.Layout("strawberries", Width("straw") + 0.5f, 1000f, Settings());
        Assert.Equal(["straw", "berri", "es"], longWord.Lines);
        var cjk = TextLayout.Layout("向日葵农场", Width("向日葵") + 0.5f, 1000f, Settings());
        Assert.Equal(["向日葵", "农场"], cjk.Lines);
    }

    [Theory]
    // Closing punctuation, the long-vowel mark and small kana go up with the character before them...
    [InlineData("向日葵农场？", "向日葵农场", new[] { "向日葵农", "场？" })]
    [InlineData("スーパーファーマー", "スーパーファ", new[] { "スーパー", "ファーマー" })]
    [InlineData("ボーナスをゲットした。", "ボーナスをゲットした", new[] { "ボーナスをゲットし", "た。" })]
    [InlineData("農場、牧場", "農場", new[] { "農", "場、", "牧場" })]
    [InlineData("チョコレート", "チョ", new[] { "チョ", "コ", "レー", "ト" })]
    // ...and an opening bracket goes down with the one after it.
    [InlineData("天气「晴」", "天气「", new[] { "天气", "「晴」" })]
    public void Chinese_and_japanese_lines_never_start_with_closing_marks_nor_end_with_opening_ones(string text, string fits, string[] expected)
    {
        // The box holds the characters in fits and no more. With room for the five before the
        // question mark, the fifth moves down as well, so that the mark doesn't start a line.
        var r = TextLayout.Layout(text, Width(fits) + 0.5f, 1000f, Settings());
        Assert.Equal(expected, r.Lines);
        // Breaking between CJK characters is a normal line break and isn't reported as a split
        // word.
        Assert.False(r.WordSplit);
    }

    [Fact]
    public void Text_that_does_not_fit_is_cut_with_an_ellipsis_or_shrunk_by_best_fit()
    {
        var s = Settings();
        float lineHeight = Font.Default.LineHeight * 20f;
        // A height of one and a half lines has room for one whole line, so the wrapped rest is
        // dropped and the ellipsis marks the cut.
        var cut = TextLayout.Layout("one two three four", Width("one two") + 1f, lineHeight * 1.5f, s with { Ellipsis = true });
        Assert.True(cut.Truncated);
        Assert.Single(cut.Lines);
        Assert.EndsWith("\u2026", cut.Lines[0]);

        var single = TextLayout.Layout("a very long label", Width("a very") + 1f, 100f, s with { Wrap = false, Ellipsis = true });
        Assert.Single(single.Lines);
        Assert.EndsWith("\u2026", single.Lines[0]);
        // The ellipsis counts towards the width: the text gives up enough characters for both to
        // fit in the box.
        Assert.True(single.Width <= Width("a very") + 1f);

        var fit = TextLayout.Layout("one two three four", Width("one two three four") * 0.6f, lineHeight, s with { BestFit = true, MinSize = 4f, Wrap = false });
        Assert.True(fit.FontSize < 20f && fit.FontSize >= 4f, $"size {fit.FontSize}");
        Assert.False(fit.Truncated);

        // A wrapping box one line high: best fit shrinks a number rather than splitting it ("250" is not "25").
        foreach (string number in new[] { "250", "100", "123,4m" })
        {
            // The box has 80 percent of the number's width at size 20 and the height of one line,
            // so only a smaller size keeps the number whole.
            var count = TextLayout.Layout(number, Width(number) * 0.8f, lineHeight, s with { BestFit = true, MinSize = 4f });
            Assert.Equal([number], count.Lines);
            Assert.False(count.WordSplit || count.Truncated);
            Assert.True(count.FontSize < 20f);
            var plain = TextLayout.Layout(number, Width(number) * 0.8f, lineHeight, s);
            Assert.True(plain.WordSplit && plain.Truncated, "without best fit the number is split and cut");
        }
    }

    [Fact]
    public void Rich_text_colour_tags_colour_their_glyphs_and_other_text_stays_as_typed()
    {
        // Only the colour tag is taken out of the text; the unknown tag <x> remains as visible
        // characters.
        var r = TextLayout.Layout("Get <color=#FFCC00>50</color> coins <x>", 1000f, 1000f, Settings());
        Assert.Equal(["Get 50 coins <x>"], r.Lines);
        var five = r.Glyphs.Single(g => g.Codepoint == '5');
        Assert.Equal(Color.FromBytes(0xFF, 0xCC, 0x00), five.Color);
        Assert.Equal(Color.white, r.Glyphs.Single(g => g.Codepoint == 'G').Color);
        Assert.Equal(Color.white, r.Glyphs.Single(g => g.Codepoint == 'x').Color);
        var plain = TextLayout.Layout("<color=red>x</color>", 1000f, 1000f, Settings() with { RichText = false });
        Assert.Equal(["<color=red>x</color>"], plain.Lines);
    }

    [Fact]
    public void The_shipped_fonts_cover_latin_cyrillic_vietnamese_and_cjk()
    {
        var font = Font.Default;
        Assert.Equal(2, font.Files.Count);
        // FileFor gives the index of the file that has the character. Latin, Cyrillic and
        // Vietnamese letters must come from the first file, while the CJK loop accepts either.
        foreach (char c in "AzéßЖжđươ")
            Assert.True(font.FileFor(c) == 0, $"{c} is not in the Latin font ({font.FileFor(c)})");
        foreach (char c in "日本語한국어中文")
            Assert.True(font.FileFor(c) >= 0, $"no glyph for {c}");
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_font_loaded_ahead_is_the_one_a_first_use_loads_and_a_missing_file_is_logged_by_the_first_use(bool fallbackThere)
    {
        // Both are static and seen by other tests, so they are kept for the finally block. Reading
        // Font.Default here also loads the real font before the root changes.
        var before = (Root: Resources.Root, Font: Font.Default);
        string root = Directory.CreateTempSubdirectory("sp-font-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Fonts"));
        foreach (var path in fallbackThere ? new[] { Font.DefaultPath, Font.FallbackPath } : [Font.DefaultPath])
            File.Copy(Path.Combine(before.Root, path), Path.Combine(root, path));
        var lines = new List<string>();
        void OnLine(Log.Level level, string text) => lines.Add(text);
        Log.LineWritten += OnLine;
        try
        {
            Resources.Root = root;
            // Null makes the next read of Font.Default supply a font again, now from the temporary
            // root.
            Font.Default = null!;
            Font.PrepareDefault();
            Assert.Empty(lines);
            // Without the fallback the load ahead keeps nothing, so the warning comes from the game's first use.
            var ahead = Font.Default;
            Assert.Equal(fallbackThere ? 0 : 1, lines.Count);
            // The condition keeps lines.Single() from throwing in the case where the fallback
            // exists and no line was written.
            Assert.Contains(Font.FallbackPath, fallbackThere ? Font.FallbackPath : lines.Single());
            Assert.Same(ahead, Font.Default);
            Assert.Equal(fallbackThere ? 2 : 1, ahead.Files.Count);

            Font.Default = null!;
            var firstUse = Font.Default;
            // The two fonts are separate loads, so their files and measurements are compared
            // instead of the instances.
            Assert.Equal(firstUse.Files.Select(f => (f.Path, f.Ascent, f.Descent, f.Advance('A'), f.Advance(0x6587))),
                ahead.Files.Select(f => (f.Path, f.Ascent, f.Descent, f.Advance('A'), f.Advance(0x6587))));
        }
        finally
        {
            Log.LineWritten -= OnLine;
            Resources.Root = before.Root;
            Font.Default = before.Font;
            // Deleted last, once Resources.Root no longer points into the folder.
            Directory.Delete(root, true);
        }
    }
}
