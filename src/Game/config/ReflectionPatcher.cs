using System.Text;
using System.Text.RegularExpressions;

namespace SunnyParcels.Game;

/// <summary>
/// The configuration's alias table and the two rewritings a patch or script goes through before it compiles:
/// aliases standing as whole words outside string literals become their text (repeatedly, so an alias may use
/// others), and large-number literals such as 1.5#3 outside string literals become
/// <c>HugeNumber.FromString("1.5#3")</c>, since the script language has no such literal.
/// </summary>
[ScriptHidden]
public static class ReflectionPatcher
{
    /// <summary>Passes of alias replacement at most: enough for chains of aliases, and an alias that names itself still ends.</summary>
    public const int MaxAliasPasses = 11;

    /// <summary>
    /// Every pattern built from configuration text runs with this time-out, so a hostile or broken
    /// configuration cannot hold the main thread.
    /// </summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    private static readonly OrderedDictionary<string, string> _aliasses = new(StringComparer.Ordinal);
    private static Regex? _aliasRegexp;
    private static readonly Regex _regexHugeNumbers = new(@"[0-9]+(\.[0-9]+)?#[0-9]+", RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>The aliases in the order they were first added.</summary>
    public static IReadOnlyDictionary<string, string> Aliases => _aliasses;

    /// <summary>
    /// Stores (or replaces) an alias. A replacement written like a file path ("/Canvas/Shop") becomes the
    /// script language's scene-object name ("@Canvas/Shop").
    /// </summary>
    public static void AddAlias(string alias, string substitutes)
    {
        if (substitutes.StartsWith('/')) substitutes = "@" + substitutes.Substring(1);
        _aliasses[alias] = substitutes;
        _aliasRegexp = null;
    }

    public static void ClearAliases()
    {
        _aliasses.Clear();
        _aliasRegexp = null;
    }

    /// <summary>The text with its aliases replaced and, with <paramref name="hugeNumbersToCode"/>, its large-number literals turned into calls.</summary>
    public static string SubstitutesAliases(string str, bool hugeNumbersToCode)
    {
        if (_aliasses.Count > 0)
        {
            Regex pattern = _aliasRegexp ??= BuildAliasPattern();
            for (int pass = 0; pass < MaxAliasPasses; pass++)
            {
                bool replaced = false;
                string input = str;
                int counted = 0, quotes = 0;
                str = pattern.Replace(input, match =>
                {
                    // Matches come left to right, so the quotes before each one are counted once.
                    for (; counted < match.Index; counted++)
                        if (input[counted] == '"') quotes++;
                    if (quotes % 2 == 1) return match.Value;
                    replaced = true;
                    return _aliasses[match.Value];
                });
                if (!replaced) break;
            }
        }

        if (hugeNumbersToCode) str = RewriteHugeNumbers(str);
        return str;
    }

    /// <summary>
    /// Large-number literals become calls; text inside string literals is text and stays as written (a price shown
    /// as "1#3" in a label must not turn into code inside the quotes).
    /// </summary>
    private static string RewriteHugeNumbers(string code)
    {
        List<(int Start, int End)> strings = StringLiterals(code);
        int next = 0;
        return _regexHugeNumbers.Replace(code, match =>
        {
            while (next < strings.Count && strings[next].End <= match.Index) next++;
            bool quoted = next < strings.Count && strings[next].Start <= match.Index;
            return quoted ? match.Value : "HugeNumber.FromString(\"" + match.Value + "\")";
        });
    }

    /// <summary>
    /// The spans of the string literals of script code, in order, each from its opening to after its closing quote:
    /// regular literals (a backslash escapes the next character; a literal left open ends with its line), verbatim
    /// ones after "@" (two quotes stand for one; line breaks allowed). Character literals are stepped over, so that
    /// '"' opens nothing.
    /// </summary>
    private static List<(int Start, int End)> StringLiterals(string code)
    {
        var spans = new List<(int, int)>();
        int p = 0;
        while (p < code.Length)
        {
            char c = code[p];
            if (c == '\'')
            {
                int q = p + 1;
                if (q < code.Length && code[q] == '\\') q++;
                q++;
                p = q < code.Length && code[q] == '\'' ? q + 1 : p + 1;
            }
            else if (c == '"')
            {
                bool verbatim = p > 0 && code[p - 1] == '@' || p > 1 && code[p - 1] == '$' && code[p - 2] == '@';
                int start = p++;
                while (p < code.Length)
                {
                    char d = code[p];
                    if (verbatim)
                    {
                        if (d == '"')
                        {
                            if (p + 1 < code.Length && code[p + 1] == '"') p += 2;
                            else { p++; break; }
                        }
                        else p++;
                    }
                    else if (d == '\\' && p + 1 < code.Length) p += 2;
                    else if (d == '\n') break;
                    else if (d == '"') { p++; break; }
                    else p++;
                }
                spans.Add((start, Math.Min(p, code.Length)));
            }
            else p++;
        }
        return spans;
    }

    private static Regex BuildAliasPattern()
    {
        var pattern = new StringBuilder();
        foreach (string alias in _aliasses.Keys)
        {
            if (pattern.Length > 0) pattern.Append('|');
            pattern.Append(@"(?<=([^\w.]|^))").Append(Regex.Escape(alias)).Append(@"(?=([^\w]|$))");
        }
        return new Regex(pattern.ToString(), RegexOptions.None, MatchTimeout);
    }
}
