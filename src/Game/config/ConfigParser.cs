using System.Globalization;
using System.Text;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// Reads the configuration language into <see cref="ConfigDocument"/>. Bad lines are logged with their number and
/// skipped; only a version that cannot be read ends the parse, with an exception to the caller. Kept from scripts, as
/// the parsed configuration is.
/// </summary>
[ScriptHidden]
public static class ConfigParser
{
    private static readonly char[] _empties = [' ', '\t'];
    private static readonly char[] _emptiesAndColumn = [' ', '\t', ':', ';'];
    private const char NewLine = '\n';

    /// <summary>
    /// The most messages (bad lines, unknown tags, duplicate sets) one parse logs; the rest are counted in one line
    /// at the end, so a downloaded text of a million bad lines cannot flood the log and hold the loading screen.
    /// </summary>
    public const int MaxParseMessages = ConfigMessageCap.Max;

    private static readonly ConfigMessageCap _messages = new("messages about this configuration");
    private static int _lines, _refused;

    /// <summary>The lines of the last parse that say something (neither blank nor comment), and those of them that were refused.</summary>
    public static (int Lines, int Refused) LastParse { get; private set; }

    /// <summary>A fresh process: no parse seen.</summary>
    public static void Forget()
    {
        _lines = _refused = 0;
        LastParse = (0, 0);
    }

    /// <summary>Parses the whole text and replaces the parsed configuration with it.</summary>
    public static void ParseConfig(string config)
    {
        bool capped = _messages.Begin();
        _lines = _refused = 0;
        try
        {
            Parse(config);
        }
        finally
        {
            LastParse = (_lines, _refused);
            if (capped) _messages.End();
        }
    }

    private static void Parse(string config)
    {
        ConfigDocument.Reset();
        string[] lines = RemoveComments(config).Replace("\r", "").Split(NewLine);

        ConfigPanel? currentPanel = null;
        ConfigSet? currentSet = null;
        StringBuilder? script = null;
        string? scriptName = null;

        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int lineIdx = i + 1;
            string line = raw.Trim().TrimEnd(_emptiesAndColumn);
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            _lines++;

            int firstBlank = line.IndexOfAny(_empties);
            string keyword = firstBlank < 0 ? line : line.Substring(0, firstBlank).ToLowerInvariant();
            string[] words = line.Split(_empties, StringSplitOptions.RemoveEmptyEntries);

            if (script != null)
            {
                if (keyword == "#endscript")
                {
                    string code = ReflectionPatcher.SubstitutesAliases(script.ToString(), hugeNumbersToCode: true);
                    AddConfig(currentPanel, currentSet, new ConfigScript(code, scriptName));
                    script = null;
                    scriptName = null;
                }
                else
                {
                    script.Append(raw).Append('\n');
                }
                continue;
            }

            switch (keyword)
            {
                case "#script":
                    script = new StringBuilder();
                    scriptName = words.Length > 1 ? words[1] : null;
                    break;
                case "run":
                    if (words.Length < 2) ParseError("Missing script name", raw, lineIdx);
                    else AddConfig(currentPanel, currentSet, new ConfigScriptRun(words[1]));
                    break;
                case "#alias":
                    if (words.Length != 3) ParseError("Syntax error", raw, lineIdx);
                    else ReflectionPatcher.AddAlias(words[1], words[2]);
                    break;
                case "set":
                    AddSetReference(words, raw, lineIdx, currentPanel, currentSet);
                    break;
                case "panel":
                    if (words.Length < 2)
                    {
                        ParseError("Syntax error", raw, lineIdx);
                        break;
                    }
                    currentPanel = ParsePanel(words);
                    currentSet = null;
                    break;
                case "config":
                    if (words.Length < 2)
                    {
                        ParseError("Syntax error", raw, lineIdx);
                        break;
                    }
                    currentSet = ParseSet(words);
                    currentPanel = null;
                    break;
                default:
                    if (line.Contains('=')) AddConfig(currentPanel, currentSet, new ConfigPatch(line));
                    else ParseError("Unrecognized sequence", raw, lineIdx);
                    break;
            }
        }
        // A block still open at the end is dropped.
    }

    /// <summary>The text without its block and line comments; quoted strings are kept whole.</summary>
    public static string RemoveComments(string text) => CommentStripper.Strip(text);

    /// <summary>Adds the item to the current panel, else the current set, else the global set.</summary>
    public static void AddConfig(ConfigPanel? currentPanel, ConfigSet? currentSet, ConfigItem patch)
    {
        if (currentPanel != null) currentPanel.Patches.Add(patch);
        else if (currentSet != null) currentSet.Patches.Add(patch);
        else ConfigDocument.GlobalSet.Patches.Add(patch);
    }

    public static void ParseError(string msg, string line, int lineIdx)
    {
        _refused++;
        Log.Error("CFG> Line " + lineIdx + " : " + ConfigLogText.Cut(msg) + "\n" + ConfigLogText.Cut(line));
    }

    private static void ParseWarning(string message)
    {
        Log.Warning(message);
    }

    /// <summary>
    /// A version as a number that orders like the version: pieces split at '.' or ',', each capped at 99 and
    /// weighted a hundredth of the one before (1.2.3 is 1.0203). A piece that is not an integer throws.
    /// </summary>
    public static double ParseVersion(string v)
    {
        double result = 0, weight = 1;
        foreach (string piece in v.Split(['.', ','], StringSplitOptions.RemoveEmptyEntries))
        {
            int value = int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture);
            result += Math.Min(value, 99) * weight;
            weight *= 0.01;
        }
        return result;
    }

    private static void AddSetReference(string[] words, string raw, int lineIdx, ConfigPanel? currentPanel, ConfigSet? currentSet)
    {
        if (words.Length != 2)
        {
            ParseError("Syntax error", raw, lineIdx);
            return;
        }
        if (!ConfigDocument.ConfigSets.TryGetValue(words[1], out ConfigSet? set))
        {
            ParseError("Invalid Config Set [" + ConfigLogText.Cut(words[1]) + "]", raw, lineIdx);
            return;
        }
        // Only a set being filled can end up inside itself (panels never sit in sets).
        if (currentPanel == null && currentSet != null && set.Reaches(currentSet))
        {
            ParseError("Config Set [" + ConfigLogText.Cut(words[1]) + "] would contain itself", raw, lineIdx);
            return;
        }
        AddConfig(currentPanel, currentSet, set);
    }

    private static ConfigPanel ParsePanel(string[] words)
    {
        var panel = new ConfigPanel(words[1]);
        bool versionOk = true, platformOk = true;
        for (int w = 2; w < words.Length; w++)
        {
            string tag = words[w];
            if (double.TryParse(tag, NumberStyles.Float, CultureInfo.InvariantCulture, out double odds) && IsOdds(odds))
                panel.Odds = (float)odds;
            else if (tag.StartsWith("platform-", StringComparison.OrdinalIgnoreCase))
                platformOk = IsOurPlatform(tag);
            else if (tag.StartsWith("minversion-", StringComparison.OrdinalIgnoreCase))
            {
                if (!(ParseVersion(tag.Substring(11)) <= ParseVersion(Application.Version))) versionOk = false;
            }
            else if (tag.StartsWith("maxversion-", StringComparison.OrdinalIgnoreCase))
            {
                if (!(ParseVersion(tag.Substring(11)) >= ParseVersion(Application.Version))) versionOk = false;
            }
            else
                ParseWarning("CFG> Unknown tag " + ConfigLogText.Cut(tag));
        }
        if (!versionOk || !platformOk) panel.Odds = 0f;
        ConfigDocument.Panels.Add(panel);
        return panel;
    }

    // Odds are weights of one draw: a negative weight (or one beyond a float) would skew every other panel's chance,
    // so such a number is refused like any tag that is not understood.
    private static bool IsOdds(double odds) => odds >= 0 && float.IsFinite((float)odds);

    private static ConfigSet ParseSet(string[] words)
    {
        var set = new ConfigSet(words[1]);
        bool platformOk = true;
        for (int w = 2; w < words.Length; w++)
        {
            string tag = words[w];
            if (tag.StartsWith("platform-", StringComparison.OrdinalIgnoreCase)) platformOk = IsOurPlatform(tag);
            else ParseWarning("CFG> Unknown tag " + ConfigLogText.Cut(tag));
        }
        // A set for another platform is still filled by the lines below it, then lost.
        if (!platformOk) return set;
        if (ConfigDocument.ConfigSets.ContainsKey(set.Name)) ParseWarning("CFG> Duplicate config definition " + ConfigLogText.Cut(set.Name));
        ConfigDocument.ConfigSets[set.Name] = set;
        return set;
    }

    // The configuration's platform tags name the mobile build this game's tuning was written for.
    private static bool IsOurPlatform(string tag) => tag.ToLowerInvariant().Contains("android");
}
