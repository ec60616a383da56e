using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The scene's string table and its lookups. The table of the device's language is loaded when the manager is created,
/// before any other object asks for a text, and never changes afterwards.
/// </summary>
public sealed partial class LocalizationManager : Behaviour
{
    private const char NoBreakSpace = '\u00A0';

    /// <summary>How many references may nest inside one another before a text is taken as referring to itself.</summary>
    public const int MaxReferenceDepth = 24;

    private const int MatchTimeoutMilliseconds = 200;

    private static LocalizationManager? _instance;

    // "$name": a reference to another key. Its matcher is generated with the game's code, so the manager's creation
    // at start-up neither emits nor compiles one.
    [GeneratedRegex(@"\$[\w]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MatchTimeoutMilliseconds)]
    private static partial Regex References();

    private readonly Dictionary<string, string> _localizer = new();

    /// <summary>The scene's manager; null until one has been created.</summary>
    public static LocalizationManager? Instance => _instance;

    /// <summary>
    /// Gives the device's language identifier, a language code usually followed by a region code ("fr_CA").
    /// Defaults to the system's UI culture; tests replace it.
    /// </summary>
    public static Func<string> DeviceLanguageQuery { get; set; } = SystemLanguage;

    public static string SystemLanguage() => CultureInfo.CurrentUICulture.Name.Replace('-', '_');

    protected override void Awake()
    {
        _instance = this;
        _localizer.Clear();
        LoadLocalizationFile(DeviceLanguage());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- language and tables ----

    /// <summary>The language of the device's language identifier; English when none of ours matches.</summary>
    public static SupportedLanguage DeviceLanguage()
    {
        string id = DeviceLanguageQuery() ?? "";
        Log.Info("Localization, ISO Language is " + id);
        if (id.StartsWith("en", StringComparison.Ordinal)) return SupportedLanguage.English;
        if (id.StartsWith("fr", StringComparison.Ordinal)) return SupportedLanguage.French;
        if (id.StartsWith("de", StringComparison.Ordinal)) return SupportedLanguage.German;
        if (id.StartsWith("it", StringComparison.Ordinal)) return SupportedLanguage.Italian;
        if (id.StartsWith("es", StringComparison.Ordinal))
            return id.Contains("ES", StringComparison.Ordinal) ? SupportedLanguage.Spanish : SupportedLanguage.Spanish_MX;
        if (id.StartsWith("ja", StringComparison.Ordinal)) return SupportedLanguage.Japanese;
        if (id.StartsWith("ko", StringComparison.Ordinal)) return SupportedLanguage.Korean;
        if (id.StartsWith("pt", StringComparison.Ordinal))
            return id.Contains("PT", StringComparison.Ordinal) ? SupportedLanguage.Portuguese : SupportedLanguage.Portuguese_BR;
        if (id.StartsWith("ru", StringComparison.Ordinal)) return SupportedLanguage.Russian;
        if (id.StartsWith("tr", StringComparison.Ordinal)) return SupportedLanguage.Turkish;
        if (id.StartsWith("vi", StringComparison.Ordinal)) return SupportedLanguage.Vietnamese;
        if (id.StartsWith("zh", StringComparison.Ordinal))
            return IsTraditionalChinese(id) ? SupportedLanguage.ChineseTraditional : SupportedLanguage.ChineseSimplified;
        Log.Info("No loc found, set to English");
        return SupportedLanguage.English;
    }

    /// <summary>
    /// Traditional characters are read where the identifier names that script ("Hant") or, without a script, in
    /// Taiwan, Hong Kong and Macao. Parts are matched in any case ("zh_tw", "zh-Hant-HK").
    /// </summary>
    private static bool IsTraditionalChinese(string id)
    {
        var parts = id.Split('_', '-', '.', '@');
        bool traditionalRegion = false;
        for (int i = 1; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return true;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return false;
            traditionalRegion |= part.Equals("TW", StringComparison.OrdinalIgnoreCase) || part.Equals("HK", StringComparison.OrdinalIgnoreCase)
                                 || part.Equals("MO", StringComparison.OrdinalIgnoreCase);
        }
        return traditionalRegion;
    }

    public static string LocalizationFileName(SupportedLanguage lang) =>
        string.Format(CultureInfo.InvariantCulture, "Loc/loc_{0}", lang.ToString().ToLowerInvariant());

    /// <summary>Loads the string table of a language and adds its entries.</summary>
    public void LoadLocalizationFile(SupportedLanguage lang)
    {
        string path = LocalizationFileName(lang);
        string? content = Resources.LoadText(path);
        if (content == null)
        {
            Log.Error($"Localization: the string table \"{path}\" was not found; texts show their keys");
            return;
        }
        LoadLocalizationFile(content);
    }

    /// <summary>
    /// Adds every "//resources/string" element of an XML string table: the key is its name attribute in lower case,
    /// the text its inner text. Later entries replace earlier ones. Loading stops with an error at the first fault;
    /// what was read before it stays.
    /// </summary>
    public void LoadLocalizationFile(string content)
    {
        if (ReadStringTable(content, _localizer) is { } problem) Log.Error(problem);
    }

    /// <summary>
    /// Reads a string table of one entry into a table thrown away, so the XML reader and its path query have run
    /// once before the manager's creation reads the real table. The App runs it on a worker while the window opens;
    /// nothing of the game changes.
    /// </summary>
    [ScriptHidden]
    public static void WarmUpReader() => ReadStringTable("<resources><string name=\"Key\">Text</string></resources>", new Dictionary<string, string>());

    /// <summary>Adds the entries of <paramref name="content"/> to <paramref name="table"/>; the line to log at the first fault, else null.</summary>
    private static string? ReadStringTable(string content, Dictionary<string, string> table)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(content), settings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            return "Localization: the string table is not well-formed XML: " + e.Message;
        }
        var nodes = document.SelectNodes("//resources/string");
        if (nodes == null) return null;
        foreach (XmlNode node in nodes)
        {
            string? name = node.Attributes?["name"]?.Value;
            if (name == null)
                return $"Localization: a string entry has no name attribute (text \"{node.InnerText}\"); the rest of the table is not loaded";
            // Keys are identifiers, lower-cased the same way whatever the device's culture.
            table[name.ToLowerInvariant()] = node.InnerText;
        }
        return null;
    }

    // ---- lookups ----

    /// <summary>The table's text for the key in any case; a key that the table lacks comes back unchanged.</summary>
    public string GetVal(string? key)
    {
        if (key == null) return "";
        return _localizer.TryGetValue(key.ToLowerInvariant(), out string? text) ? text : key;
    }

    /// <summary>The displayable text of a key: references to other keys expanded, then the character fixes.</summary>
    public string Localize(string? text)
    {
        if (TryLocalize(text, 0, out string result)) return result;
        Log.Warning($"Localization: \"{text}\" refers to itself through its references; the key is shown");
        return text ?? "";
    }

    /// <summary>Each present item localized; missing items stay missing.</summary>
    public string?[] Localize(string?[]? texts)
    {
        if (texts == null) return [];
        var result = new string?[texts.Length];
        for (int i = 0; i < texts.Length; i++)
            result[i] = texts[i] == null ? null : Localize(texts[i]);
        return result;
    }

    /// <summary>The singular for amounts below 2, else the plural.</summary>
    public string Localize(string? text, long amount) => amount < 2 ? Localize(text) : LocalizePlural(text);

    /// <summary>The key's "_plural" entry as stored, else the localized singular followed by "s".</summary>
    public string LocalizePlural(string? key)
    {
        if (key != null && _localizer.TryGetValue(key.ToLowerInvariant() + "_plural", out string? plural)) return plural;
        return Localize(key) + "s";
    }

    /// <summary>The localized text of the key used as a composite format; each argument is localized first.</summary>
    public string Format(string? key, params string?[]? args)
    {
        string?[] values = Localize(args);
        return FormatSafely(Localize(key), values);
    }

    /// <summary>A duration in its two largest units, such as "1 day 3 hours" or "5m 20s".</summary>
    public string LocalizeTime(TimeSpan span, bool shortTime, bool lowPrecision)
    {
        int days = (int)Math.Floor(span.TotalDays);
        int hours = span.Hours;
        int minutes = span.Minutes;
        int seconds = span.Seconds;

        string Unit(string shortKey, string longKey, string longPluralKey, int value) =>
            FormatSafely(Localize(shortTime ? shortKey : value > 1 ? longPluralKey : longKey), value);

        string pattern;
        string first = "", second = "";
        if (days > 0)
        {
            pattern = "time_dh";
            first = Unit("short_time_day", "long_time_day", "long_time_days", days);
            if (hours > 0) second = Unit("short_time_hour", "long_time_hour", "long_time_hours", hours);
        }
        else if (hours > 0)
        {
            pattern = "time_hm";
            first = Unit("short_time_hour", "long_time_hour", "long_time_hours", hours);
            if (minutes > 0) second = Unit("short_time_min", "long_time_min", "long_time_mins", minutes);
        }
        else
        {
            pattern = "time_ms";
            if (minutes > 0)
            {
                first = Unit("short_time_min", "long_time_min", "long_time_mins", minutes);
                if (seconds > 0 && !lowPrecision) second = Unit("short_time_sec", "long_time_sec", "long_time_secs", seconds);
            }
            else if (seconds >= 0)
            {
                first = Unit("short_time_sec", "long_time_sec", "long_time_secs", seconds);
            }
        }
        return FormatSafely(Localize(pattern), first, second).Trim();
    }

    // ---- expansion ----

    private bool TryLocalize(string? text, int depth, out string result)
    {
        result = "";
        if (depth > MaxReferenceDepth) return false;
        string s = GetVal(text);
        try
        {
            int count = References().Matches(s).Count;
            for (int i = 0; i < count; i++)
            {
                // The first reference still present: earlier ones have been replaced by their values.
                Match match = References().Match(s);
                if (!match.Success) break;
                string name = match.Value.Substring(1);
                int end = match.Index + match.Length;
                string value;
                if (end < s.Length && s[end] == '{')
                {
                    int close = s.IndexOf('}', end + 1);
                    string block = close < 0 ? s.Substring(end + 1) : s.Substring(end + 1, close - end - 1);
                    s = s.Remove(end, (close < 0 ? s.Length : close + 1) - end);
                    if (!TryLocalize(name, depth + 1, out string format)) return false;
                    value = FormatSafely(format, SplitArguments(block));
                }
                else
                {
                    if (!TryLocalize(name, depth + 1, out value)) return false;
                }
                s = string.Concat(s.AsSpan(0, match.Index), value, s.AsSpan(end));
            }
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning($"Localization: the references of \"{text}\" took too long to read; shown as far as expanded");
        }
        result = ApplyCharacterFixes(s);
        return true;
    }

    /// <summary>The pieces of an argument block: cut at "," and ";"; an empty piece counts except at the very end.</summary>
    private static object?[] SplitArguments(string block)
    {
        var pieces = new List<object?>();
        var current = new StringBuilder();
        foreach (char c in block)
        {
            if (c is ',' or ';')
            {
                pieces.Add(current.ToString());
                current.Clear();
            }
            else current.Append(c);
        }
        if (current.Length > 0) pieces.Add(current.ToString());
        return pieces.ToArray();
    }

    private static string ApplyCharacterFixes(string s) => s
        .Replace("\\n", "\n")
        .Replace(" ?", NoBreakSpace + "?")
        .Replace(" !", NoBreakSpace + "!")
        .Replace(" :", NoBreakSpace + ":")
        .Replace("&nbsp;", NoBreakSpace.ToString());

    /// <summary>A composite format in the current culture; a format that does not fit its arguments is shown unformatted.</summary>
    private static string FormatSafely(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Localization: the text \"{format}\" does not fit its {args.Length} argument(s); shown unformatted");
            return format;
        }
    }

    // ---- text helpers ----

    /// <summary>
    /// Replaces each whole-word occurrence of <paramref name="search"/> (no letter or digit right before or after it),
    /// from left to right, going on after the inserted text.
    /// </summary>
    public static string ReplaceFullWords(string text, string search, string replaceBy)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(search)) return text;
        int position = 0;
        while (position <= text.Length - search.Length)
        {
            int index = text.IndexOf(search, position, StringComparison.Ordinal);
            if (index < 0) break;
            int after = index + search.Length;
            bool startsWord = index == 0 || !char.IsLetterOrDigit(text[index - 1]);
            bool endsWord = after == text.Length || !char.IsLetterOrDigit(text[after]);
            if (startsWord && endsWord)
            {
                text = string.Concat(text.AsSpan(0, index), replaceBy, text.AsSpan(after));
                position = index + replaceBy.Length;
            }
            else position = index + 1;
        }
        return text;
    }

    /// <summary>The text with its first letter in upper case, when it has at least 2 characters and begins with a letter.</summary>
    public static string capitalize(string? text)
    {
        if (text == null) return "";
        if (text.Length < 2 || !char.IsLetter(text[0])) return text;
        return char.ToUpper(text[0], CultureInfo.CurrentCulture) + text.Substring(1);
    }

    /// <summary>Every lower-case letter that starts the text or follows white space, punctuation or a separator, in upper case.</summary>
    public static string AutoCaps(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (!char.IsLower(chars[i])) continue;
            if (i == 0 || char.IsWhiteSpace(chars[i - 1]) || char.IsPunctuation(chars[i - 1]) || char.IsSeparator(chars[i - 1]))
                chars[i] = char.ToUpper(chars[i], CultureInfo.CurrentCulture);
        }
        return new string(chars);
    }
}
