using System.Text;

namespace SunnyParcels.Engine.Typography;

/// <summary>
/// Lays text out in a box: line feeds, word wrap (CJK text may break between any two characters, never before
/// closing punctuation or the long-vowel mark nor after an opening bracket), no break at a
/// no-break space (drawn as a space), rich-text colour tags (&lt;color=#RRGGBB&gt;…&lt;/color&gt;; other tags shown as
/// typed), alignment, truncation with an ellipsis and best fit. The same code serves UI texts and 3D texts, headless
/// and in the window.
/// </summary>
public static class TextLayout
{
    private const char Ellipsis = '\u2026';

    private readonly record struct Item(int Codepoint, Color Color);

    [ScriptReachable]
    public static TextLayoutResult Layout(string? text, float boxWidth, float boxHeight, in TextSettings settings)
    {
        var items = Parse(text ?? "", settings.RichText, settings.Color);
        float size = MathF.Max(1f, settings.FontSize);
        var result = LayoutAt(items, boxWidth, boxHeight, size, settings);
        if (settings.BestFit)
        {
            float min = MathF.Max(1f, MathF.Min(settings.MinSize, size));
            while (size > min && !Fits(result, boxWidth, boxHeight, settings))
            {
                size = MathF.Max(min, size - 1f);
                result = LayoutAt(items, boxWidth, boxHeight, size, settings);
            }
        }
        return result;
    }

    private static bool Fits(TextLayoutResult r, float w, float h, in TextSettings s) =>
        !r.Truncated && !r.WordSplit && r.Height <= h + 0.01f && (s.Wrap || r.Width <= w + 0.01f);

    /// <summary>Wide characters (CJK ideographs, kana, full-width forms): a line may break between any two of them.</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF
            or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    private static bool BreaksAnywhere(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Closing punctuation, small kana, iteration marks and the long-vowel mark: Chinese and Japanese never start a
    /// line with them, so they stay with the character before.
    /// </summary>
    public static bool CannotStartLine(int c) =>
        c is ')' or ']' or '}' or '.' or ',' or '!' or '?' or ':' or ';' or '%' or '\u00BB' or '\u2019' or '\u201D' or '\u2026' or '\u2025'
            or '\u3001' or '\u3002' or '\u3009' or '\u300B' or '\u300D' or '\u300F' or '\u3011' or '\u3015' or '\u3017' or '\u3019' or '\u301B'
            or '\u301E' or '\u301F' or '\u3005' or '\u303B' or '\u309D' or '\u309E' or '\u30A0' or '\u30FB' or '\u30FC' or '\u30FD' or '\u30FE'
            or '\u3041' or '\u3043' or '\u3045' or '\u3047' or '\u3049' or '\u3063' or '\u3083' or '\u3085' or '\u3087' or '\u308E'
            or '\u3095' or '\u3096' or '\u30A1' or '\u30A3' or '\u30A5' or '\u30A7' or '\u30A9' or '\u30C3' or '\u30E3' or '\u30E5'
            or '\u30E7' or '\u30EE' or '\u30F5' or '\u30F6' or >= 0x31F0 and <= 0x31FF or '\u301C' or '\uFF5E'
            or '\uFF01' or '\uFF09' or '\uFF0C' or '\uFF0E' or '\uFF1A' or '\uFF1B' or '\uFF1F' or '\uFF3D' or '\uFF5D' or '\uFF60'
            or '\uFF05' or '\uFF61' or '\uFF63' or '\uFF64' or '\uFF65' or '\uFF70';

    /// <summary>Opening brackets and quotes: a line never ends with one, it goes down with the character after.</summary>
    public static bool CannotEndLine(int c) =>
        c is '(' or '[' or '{' or '\u00AB' or '\u2018' or '\u201C' or '\u3008' or '\u300A' or '\u300C' or '\u300E' or '\u3010' or '\u3014'
            or '\u3016' or '\u3018' or '\u301A' or '\u301D' or '\uFF08' or '\uFF3B' or '\uFF5B' or '\uFF5F' or '\uFF62';

    /// <summary>
    /// The end of the unbreakable run from <paramref name="start"/>: a word up to the next space or line feed, or one
    /// breakable wide character, with what may not start the next line and what follows an opening mark.
    /// </summary>
    private static int WordEnd(List<Item> items, int start)
    {
        int end = Run(items, start);
        while (end < items.Count && items[end].Codepoint is not (' ' or '\n')
               && (CannotStartLine(items[end].Codepoint) || CannotEndLine(items[end - 1].Codepoint)))
            end = Run(items, end);
        return end;
    }

    private static int Run(List<Item> items, int start)
    {
        int end = start + 1;
        if (!BreaksAnywhere(items[start].Codepoint))
            while (end < items.Count && items[end].Codepoint is not (' ' or '\n') && !BreaksAnywhere(items[end].Codepoint)) end++;
        return end;
    }

    private static List<Item> Parse(string text, bool rich, Color baseColor)
    {
        var items = new List<Item>(text.Length);
        var colors = new Stack<Color>();
        Color color = baseColor;
        for (int i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int end, out Color? open, out bool close, out bool known))
            {
                if (known)
                {
                    if (open.HasValue) { colors.Push(color); color = open.Value.WithAlpha(open.Value.a * baseColor.a); }
                    else if (close && colors.Count > 0) color = colors.Pop();
                    i = end;
                    continue;
                }
            }
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            items.Add(new Item(cp, color));
        }
        return items;
    }

    /// <summary>Reads a tag at <paramref name="start"/>: colour open or close; bold and italic are accepted and ignored.</summary>
    private static bool TryTag(string text, int start, out int end, out Color? open, out bool close, out bool known)
    {
        open = null; close = false; known = false;
        end = text.IndexOf('>', start);
        if (end < 0) return false;
        string tag = text.Substring(start + 1, end - start - 1).Trim();
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            string value = tag[6..].Trim('"', '\'', ' ');
            if (Color.TryParseHtml(value, out var c)) { open = c; known = true; }
        }
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { close = true; known = true; }
        else if (tag is "b" or "/b" or "i" or "/i") known = true;
        return true;
    }

    private static TextLayoutResult LayoutAt(List<Item> items, float boxWidth, float boxHeight, float size, in TextSettings s)
    {
        var font = s.Font ?? Font.Default;
        float spacing = s.LineSpacing <= 0f ? 1f : s.LineSpacing;
        float lineHeight = font.LineHeight * size * spacing;
        float maxWidth = s.Wrap ? MathF.Max(boxWidth, 0f) : float.PositiveInfinity;

        // Break into lines of item ranges.
        var lines = new List<(int Start, int End)>();
        bool wordSplit = false;
        int lineStart = 0;
        float x = 0f;
        int i = 0;
        while (i < items.Count)
        {
            int cp = items[i].Codepoint;
            if (cp == '\n') { lines.Add((lineStart, i)); lineStart = ++i; x = 0f; continue; }
            if (cp == ' ') { x += font.Advance(' ') * size; i++; continue; }
            int wordEnd = WordEnd(items, i);
            float wordWidth = 0f;
            for (int k = i; k < wordEnd; k++) wordWidth += Advance(font, items[k].Codepoint) * size;
            if (x + wordWidth > maxWidth + 0.01f && x > 0f)
            {
                int end = i;
                while (end > lineStart && items[end - 1].Codepoint == ' ') end--; // trailing spaces do not count
                lines.Add((lineStart, end));
                lineStart = i;
                x = 0f;
            }
            if (wordWidth > maxWidth + 0.01f)
            {
                // Longer than the box: cut it where it overflows.
                for (int k = i; k < wordEnd; k++)
                {
                    float adv = Advance(font, items[k].Codepoint) * size;
                    if (x + adv > maxWidth + 0.01f && k > lineStart) { lines.Add((lineStart, k)); lineStart = k; x = 0f; wordSplit = true; }
                    x += adv;
                }
            }
            else x += wordWidth;
            i = wordEnd;
        }
        lines.Add((lineStart, items.Count));

        var result = new TextLayoutResult { FontSize = size, WordSplit = wordSplit };
        int maxLines = s.Truncate ? Math.Max(boxHeight >= lineHeight * 0.999f ? (int)MathF.Floor(boxHeight / lineHeight + 0.001f) : 0, 0) : int.MaxValue;
        if (s.Truncate && maxLines == 0 && lines.Count > 0) maxLines = 1; // a box too short still shows one line, cut
        bool truncated = lines.Count > maxLines;
        if (truncated) lines.RemoveRange(maxLines, lines.Count - maxLines);

        var rows = new List<(List<Item> Items, float Width)>();
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end) = lines[li];
            var row = items.GetRange(start, end - start);
            bool cutHere = (truncated && li == lines.Count - 1) || (!s.Wrap && s.Ellipsis && Width(font, row, size) > boxWidth + 0.01f);
            if (cutHere && s.Ellipsis) row = WithEllipsis(font, row, size, boxWidth, truncated && li == lines.Count - 1);
            rows.Add((row, Width(font, row, size)));
        }
        bool cutWide = false;
        if (!s.Wrap)
            foreach (var r in rows) cutWide |= r.Items.Count > 0 && r.Items[^1].Codepoint == Ellipsis;
        result.Truncated = truncated || cutWide;

        float blockHeight = rows.Count * lineHeight;
        int v = (int)s.Alignment / 3, h = (int)s.Alignment % 3;
        float top = v == 0 ? 0f : v == 1 ? (boxHeight - blockHeight) * 0.5f : boxHeight - blockHeight;
        float widest = 0f;
        var sb = new StringBuilder();
        for (int li = 0; li < rows.Count; li++)
        {
            var (row, width) = rows[li];
            widest = MathF.Max(widest, width);
            float left = h == 0 ? 0f : h == 1 ? (boxWidth - width) * 0.5f : boxWidth - width;
            float baseline = top + li * lineHeight + (lineHeight - (font.Ascent + font.Descent) * size) * 0.5f + font.Ascent * size;
            float gx = left;
            sb.Clear();
            foreach (var item in row)
            {
                int cp = item.Codepoint == '\u00A0' ? ' ' : item.Codepoint;
                float adv = Advance(font, item.Codepoint) * size;
                if (cp != ' ') result.Glyphs.Add(new PlacedGlyph(cp, font.FileFor(cp), gx, baseline, size, adv, item.Color));
                gx += adv;
                sb.Append(char.ConvertFromUtf32(item.Codepoint));
            }
            result.Lines.Add(sb.ToString());
        }
        result.Width = widest;
        result.Height = blockHeight;
        return result;
    }

    private static float Advance(Font font, int cp) => font.Advance(cp == '\u00A0' ? ' ' : cp);

    private static float Width(Font font, List<Item> row, float size)
    {
        float w = 0f;
        foreach (var item in row) w += Advance(font, item.Codepoint) * size;
        return w;
    }

    private static List<Item> WithEllipsis(Font font, List<Item> row, float size, float boxWidth, bool always)
    {
        var color = row.Count > 0 ? row[^1].Color : Color.white;
        float ellipsis = font.Advance(Ellipsis) * size;
        var cut = new List<Item>(row);
        if (!always && Width(font, cut, size) <= boxWidth) return cut;
        while (cut.Count > 0 && (Width(font, cut, size) + ellipsis > boxWidth + 0.01f || cut[^1].Codepoint == ' ')) cut.RemoveAt(cut.Count - 1);
        cut.Add(new Item(Ellipsis, color));
        return cut;
    }
}
