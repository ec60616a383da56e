using System.Text;

namespace SunnyParcels.Game;

/// <summary>
/// Comment removal of the configuration language, one pass from left to right whose cost is linear in the text's
/// length. At each position the first of these that fits wins; where none fits, the character stays and the scan
/// moves on by one:
/// <list type="number">
/// <item>a block comment, "/*" up to the first "*/" after it (line breaks included): removed;</item>
/// <item>a line comment, "//" up to the first line feed after it: replaced by one line feed;</item>
/// <item>a string literal on one line: kept;</item>
/// <item>a verbatim string literal, "@" and one or more quoted runs: kept.</item>
/// </list>
/// A "/*" that is never closed and a "//" on a last line without a line feed stay in the text. Comment markers
/// inside string literals are therefore left alone.
/// </summary>
internal static class CommentStripper
{
    public static string Strip(string text)
    {
        var result = new StringBuilder(text.Length);
        var finder = new Finder(text);
        int kept = 0; // text[kept..i) is waiting to be copied
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            int end = -1;
            bool remove = false, lineFeed = false;
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int close = finder.BlockClose(i + 2);
                if (close >= 0)
                {
                    end = close + 2;
                    remove = true;
                }
            }
            if (end < 0 && c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                int feed = finder.LineFeed(i + 2);
                if (feed >= 0)
                {
                    end = feed + 1;
                    lineFeed = true;
                }
            }
            if (end < 0 && c == '"') end = StringEnd(text, i);
            if (end < 0 && c == '@') end = VerbatimEnd(text, i, finder);

            if (end < 0)
            {
                i++;
                continue;
            }
            if (remove || lineFeed)
            {
                result.Append(text, kept, i - kept);
                if (lineFeed) result.Append('\n');
                kept = end;
            }
            i = end;
        }
        result.Append(text, kept, text.Length - kept);
        return result.ToString();
    }

    /// <summary>
    /// The end (after the closing quote) of the string literal whose opening quote is at <paramref name="open"/>, or -1.
    /// A literal stays on its line. A backslash escapes the character after it (a line feed excepted), and the
    /// closing quote is the first one not escaped that way, reading escapes from the left; when every quote of the
    /// line is escaped, the literal still ends at the last of them (its backslash then reads as a plain character).
    /// </summary>
    private static int StringEnd(string text, int open)
    {
        int lastQuote = -1;
        int p = open + 1;
        while (p < text.Length)
        {
            char c = text[p];
            if (c == '"') return p + 1;
            if (c == '\n') break;
            if (c == '\\' && p + 1 < text.Length && text[p + 1] != '\n')
            {
                if (text[p + 1] == '"') lastQuote = p + 1;
                p += 2;
            }
            else
            {
                p++;
            }
        }
        return lastQuote >= 0 ? lastQuote + 1 : -1;
    }

    /// <summary>The end of the verbatim literal at <paramref name="at"/> ("@" then quoted runs, line breaks allowed), or -1.</summary>
    private static int VerbatimEnd(string text, int at, Finder finder)
    {
        int end = -1;
        int p = at + 1;
        while (p < text.Length && text[p] == '"')
        {
            int close = finder.Quote(p + 1);
            if (close < 0) break;
            end = p = close + 1;
        }
        return end;
    }

    /// <summary>
    /// Searches that only ever move forward: the scan asks from growing positions, so each search reuses the last
    /// answer while it still lies ahead, and the whole text is searched at most once per kind.
    /// </summary>
    private sealed class Finder(string text)
    {
        private int _blockFrom = -1, _blockAt = -1;
        private int _feedFrom = -1, _feedAt = -1;
        private int _quoteFrom = -1, _quoteAt = -1;

        public int BlockClose(int from) => Next(from, ref _blockFrom, ref _blockAt, f => text.IndexOf("*/", f, StringComparison.Ordinal));

        public int LineFeed(int from) => Next(from, ref _feedFrom, ref _feedAt, f => text.IndexOf('\n', f));

        public int Quote(int from) => Next(from, ref _quoteFrom, ref _quoteAt, f => text.IndexOf('"', f));

        private int Next(int from, ref int askedFrom, ref int found, Func<int, int> search)
        {
            if (from > text.Length) return -1;
            // An earlier search from at or before here is still the answer when it found nothing, or found a place not behind us.
            if (askedFrom >= 0 && askedFrom <= from && (found < 0 || found >= from)) return found;
            askedFrom = from;
            found = search(from);
            return found;
        }
    }
}
