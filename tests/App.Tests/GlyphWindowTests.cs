using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.App.Tests;

/// <summary>Wide scripts through the window's glyph atlas: every character asked for is drawn, none is dropped.</summary>
[Collection(EngineState.Name)]
public class GlyphWindowTests
{
    // The message pop-up at 540 x 960: the reference layout at half scale. Its description box is 760 x 340 units,
    // centred 40 units above the panel's centre, in 54-unit brown text.
    private const float Scale = 0.5f;
    private const float BoxWidth = 760f, BoxHeight = 340f, FontSize = 54f;
    private const float BoxLeft = 270f - BoxWidth * Scale / 2f, BoxTop = 480f - 40f * Scale - BoxHeight * Scale / 2f;

    public static TheoryData<string, string> Texts => new()
    {
        // Few wide characters on a fresh atlas: an atlas sized by a guess from the glyph count had no room for the last ones.
        { "ja_JP", "収穫祭" },
        { "zh_CN", "秋天大丰收" },
        // More characters than one atlas page holds, each drawn.
        { "ja_JP", string.Concat(Enumerable.Range(0, 60).Select(i => (char)(0x4E00 + i * 97))) },
    };

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Every_character_of_a_wide_text_is_drawn(string language, string text)
    {
        string dir = Directory.CreateTempSubdirectory("sp-glyph-").FullName;
        string shot = Path.Combine(dir, "text.png");
        var args = new List<string>();
        // Earlier messages fill the atlas with other characters; the last one is on top.
        if (text.Length > 10)
            for (int m = 1; m <= 4; m++)
                args.AddRange(["--exec", "ShowInfo " + string.Concat(Enumerable.Range(0, 60).Select(i => (char)(0x5000 + (m * 60 + i) * 37)))]);
        args.AddRange(["--exec", "ShowInfo " + text, "--exec-time", "0.33", "--screenshot", shot, "--screenshot-time", "0.5"]);
        var env = new Dictionary<string, string> { ["LANG"] = language + ".UTF-8", ["LC_ALL"] = language + ".UTF-8" };
        var (exit, output) = WindowRun.Run(Path.Combine(dir, "data"), env, [.. args]);
        Assert.True(exit == 0, output);
        Assert.DoesNotContain("Failed to package", output);
        var image = PngImage.Load(shot);

        // Where each character stands, from the layout the game itself uses.
        Resources.Root = Resources.FindContentRoot(AppContext.BaseDirectory) ?? Resources.Root;
        var layout = TextLayout.Layout(text, BoxWidth, BoxHeight, new TextSettings
        {
            Font = Font.Default,
            FontSize = FontSize,
            Alignment = TextAnchor.MiddleCenter,
            Wrap = true,
            Truncate = true,
            RichText = true,
            LineSpacing = 1f,
        });
        Assert.Equal(text.Length, layout.Glyphs.Count);
        static bool Ink((byte R, byte G, byte B) p) => p.R < 170 && p.G < 130 && p.B < 100;
        float line = Font.Default.LineHeight * FontSize;
        var blank = new List<string>();
        foreach (var g in layout.Glyphs)
        {
            int x0 = (int)(BoxLeft + (g.X + 0.15f * g.Advance) * Scale), x1 = (int)(BoxLeft + (g.X + 0.85f * g.Advance) * Scale);
            int y0 = (int)(BoxTop + (g.Baseline - 0.8f * FontSize) * Scale), y1 = (int)(BoxTop + (g.Baseline + 0.1f * FontSize) * Scale);
            if (WindowTests.Share(image, x0, y0, x1, y1, Ink) < 0.04f) blank.Add(char.ConvertFromUtf32(g.Codepoint));
        }
        Assert.True(blank.Count == 0, $"not drawn: {string.Join(" ", blank)} (line height {line})");
    }
}
