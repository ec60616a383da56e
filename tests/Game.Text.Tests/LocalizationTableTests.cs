/*
 * Guards the string tables in the game's content folder against mistakes made while editing or
 * translating. Read parses a table straight from XML, independently of the manager, so its result
 * can serve both as the English reference for the other languages and as the expected value for
 * what LocalizationManager returns. Further tests load every language through the manager, check
 * plurals and key families, and run the Python table checker on the real tables and on a
 * deliberately damaged copy.
 */
using System.Text.RegularExpressions;
using System.Xml;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The shipped string tables: one per language, each with exactly the English keys and the same placeholders.</summary>
public class LocalizationTableTests
{
    /// <summary>
    /// Captures only the number, so "{0}" and "{0:N0}" both count as 0. The lookbehind skips
    /// doubled braces, which are literal text in a format: "{{0}}" yields no placeholder.
    /// </summary>
    private static readonly Regex _placeholder = new(@"(?<!\{)\{(\d+)[^{}]*\}", RegexOptions.None, TimeSpan.FromSeconds(1));

    public static TheoryData<SupportedLanguage> Languages()
    {
        var data = new TheoryData<SupportedLanguage>();
        // Default is a member of the enum but has no table of its own, so loading it would only
        // report an error.
        foreach (var lang in Enum.GetValues<SupportedLanguage>())
            if (lang != SupportedLanguage.Default) data.Add(lang);
        return data;
    }

    private static Dictionary<string, string> Read(SupportedLanguage lang)
    {
        string file = Path.Combine(LocalizationFixture.GameContentRoot, LocalizationManager.LocalizationFileName(lang) + ".xml");
        var document = new XmlDocument();
        document.Load(file);
        var entries = new Dictionary<string, string>();
        // Selects string elements directly under a resources element at any depth, the same
        // entries the manager reads.
        foreach (XmlNode node in document.SelectNodes("//resources/string")!)
        {
            string key = node.Attributes!["name"]!.Value.ToLowerInvariant();
            // Keys are compared in lower case because the manager ignores case and lets the later
            // entry win. Without this check, "Egg" and "egg" in one table would silently hide one
            // of the texts.
            Assert.True(entries.TryAdd(key, node.InnerText), $"{lang}: \"{key}\" is defined twice");
        }
        return entries;
    }

    /// <summary>
    /// A set, because translations may reorder or repeat placeholders: "{1}: {0} {0}" and "{0} {1}"
    /// both give 0 and 1. Only a missing or an extra number counts as a difference.
    /// </summary>
    private static SortedSet<string> Placeholders(string text) => new(_placeholder.Matches(text).Select(m => m.Groups[1].Value));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_has_the_english_keys_and_placeholders(SupportedLanguage lang)
    {
        var english = Read(SupportedLanguage.English);
        var table = Read(lang);
        // Both sides are sorted, so the order of entries in a file is free. Equal key sets are
        // also what makes the english[key] lookup below certain to succeed.
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (key, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{lang}: \"{key}\" is empty");
            Assert.True(Placeholders(english[key]).SetEquals(Placeholders(text)), $"{lang}: \"{key}\" has other placeholders than English: {text}");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_loads_through_the_manager_without_errors(SupportedLanguage lang)
    {
        using var f = new LocalizationFixture("en_US", tableXml: null);
        // The fixture has already loaded English; its lines are dropped so that the check covers
        // only the language loaded on top.
        f.Lines.Clear();
        f.Manager.LoadLocalizationFile(lang);
        Assert.DoesNotContain(f.Lines, l => l.Level != SunnyParcels.Engine.Diagnostics.Log.Level.Info);
        // Formatting every text with enough arguments must not fail or loop.
        foreach (string key in Read(lang).Keys)
            Assert.DoesNotContain("{0}", f.Manager.Format(key, "1", "2"));
        // Checked a second time because Format does not throw on a self-reference or on arguments
        // that do not fit; it logs a warning and returns usable text.
        Assert.DoesNotContain(f.Lines, l => l.Level != SunnyParcels.Engine.Diagnostics.Log.Level.Info);
    }

    [Theory]
    [InlineData("NotifMsg")]
    [InlineData("ExitMsg")]
    [InlineData("New!")]
    [InlineData("LevelUp!")]
    [InlineData("FullCaps")]
    [InlineData("WorkerX")]
    [InlineData("BarnCapacity")]
    [InlineData("FieldsNeeded")]
    [InlineData("Unlock")]
    [InlineData("Upgrade")]
    [InlineData("SpeedX")]
    [InlineData("LvlX")]
    [InlineData("RainPopUpFreeMsg")]
    [InlineData("VideoFailed")]
    [InlineData("Ok")]
    [InlineData("Yes")]
    [InlineData("No")]
    [InlineData("MiniGameCowMsg")]
    [InlineData("MiniGameSheepMsg")]
    [InlineData("MiniGameTreeMsg")]
    [InlineData("MiniGameFishMsg")]
    [InlineData("ITendAllYourAnimals")]
    [InlineData("AllAnimalsAreOK")]
    [InlineData("ICollectAllYourBarns")]
    [InlineData("IBuyAllYourInventory")]
    [InlineData("X%Full")]
    [InlineData("MyBarnIsFull")]
    [InlineData("time_dh")]
    [InlineData("time_hm")]
    [InlineData("time_ms")]
    public void The_game_keys_are_in_the_english_table(string key) =>
        Assert.Contains(key.ToLowerInvariant(), Read(SupportedLanguage.English).Keys);

    // The names shown with a count: crops and goods.
    private static readonly string[] _counted =
        ["Wheat", "Corn", "Carrot", "Tomato", "Pumpkin", "Strawberry", "Grape", "Apple", "Orange", "Milk", "Wool", "Egg", "Honey", "Fish", "SmallFish"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_counted_name_has_its_own_plural_in_every_table(SupportedLanguage lang)
    {
        using var f = new LocalizationFixture("en_US", tableXml: null);
        f.Manager.LoadLocalizationFile(lang);
        // The raw table is needed beside the manager, because the manager would cover up a missing
        // plural by adding an "s".
        var table = Read(lang);
        foreach (string key in _counted)
        {
            Assert.True(table.ContainsKey(key.ToLowerInvariant() + "_plural"), $"{lang}: \"{key}\" has no plural");
            // 1 and 250 fall on either side of the plural limit of 2, so both stored entries are
            // exercised.
            string one = f.Manager.Localize(key, 1), many = f.Manager.Localize(key, 250);
            Assert.Equal(table[key.ToLowerInvariant()], one);
            Assert.Equal(table[key.ToLowerInvariant() + "_plural"], many);
            // Scripts without Latin letters have no "s" plural: "トウモロコシs" is the fallback showing through.
            if (!one.Any(char.IsAsciiLetter)) Assert.NotEqual(one + "s", many);
        }
    }

    [Fact]
    public void The_table_checker_accepts_the_shipped_tables_and_names_a_missing_or_added_s_plural()
    {
        string script = FindScript("check-loc.py");
        // The untouched tables come first: if the checker rejected those too, its complaints about
        // the damaged copy would prove nothing. This needs python3 on the machine, and the tool's
        // output is the failure message.
        var (code, output) = RunChecker(script, Path.Combine(LocalizationFixture.GameContentRoot, "Loc"));
        Assert.True(code == 0, output);

        // The damage is done to a copy under a unique name, so the content folder stays intact and
        // parallel runs do not collide.
        string folder = Path.Combine(Path.GetTempPath(), "loc-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(LocalizationFixture.GameContentRoot, "Loc"), "loc_*.xml"))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            string japanese = Path.Combine(folder, "loc_japanese.xml");
            string text = File.ReadAllText(japanese);
            // Replaces the Japanese plural of corn with its singular plus a Latin "s", the form
            // the manager's fallback would produce.
            text = Regex.Replace(text, "<string name=\"Corn_plural\">[^<]*</string>", "<string name=\"Corn_plural\">トウモロコシs</string>", RegexOptions.None, TimeSpan.FromSeconds(1));
            File.WriteAllText(japanese, text);
            string english = Path.Combine(folder, "loc_english.xml");
            // Removes the whole line from the English table. The pattern includes the two-space
            // indent and the line feed, so it depends on the file's layout; without a match
            // nothing is removed and the "egg" assertion below fails.
            File.WriteAllText(english, Regex.Replace(File.ReadAllText(english), "  <string name=\"Egg_plural\">[^<]*</string>\n", "", RegexOptions.None, TimeSpan.FromSeconds(1)));
            (code, output) = RunChecker(script, folder);
            // One run must report both faults, in two different tables, so the checker may not
            // stop at the first.
            Assert.Equal(1, code);
            Assert.Contains("\"egg\" is counted but has no \"egg_plural\"", output);
            Assert.Contains("loc_japanese.xml: \"corn_plural\" is \"corn\" with an \"s\"", output);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A content tool of the repository, found above the test's folder.</summary>
    private static string FindScript(string name)
    {
        // Climbs from the build output folder to the drive's root and takes the nearest "scripts"
        // folder that holds the file, so the test does not depend on the working directory or on
        // how deep the output lies.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("no scripts/" + name + " above the tests");
    }

    private static (int Code, string Output) RunChecker(string script, string folder)
    {
        var start = new System.Diagnostics.ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed as separate arguments, so paths containing spaces need no quoting.
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(folder);
        using var process = System.Diagnostics.Process.Start(start)!;
        // The output is read before waiting for the exit, because a child that fills the pipe
        // blocks until someone reads it and would never end. Both streams are joined so that a
        // Python error also shows in the failure message.
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    [Fact]
    public void The_unit_and_notification_families_are_complete()
    {
        var english = Read(SupportedLanguage.English);
        // Spells out 25 keys in lower case, as Read stores them. The long time units need a
        // singular and a plural each, "long_time_day" and "long_time_days", while the short ones
        // have a single form.
        string[] families =
        [
            .. new[] { "day", "hour", "min", "sec" }.Select(u => "short_time_" + u),
            .. new[] { "day", "hour", "min", "sec" }.SelectMany(u => new[] { "long_time_" + u, "long_time_" + u + "s" }),
            .. Enumerable.Range(1, 3).Select(i => "notiftree" + i),
            .. Enumerable.Range(1, 4).Select(i => "notifanimal" + i),
            .. Enumerable.Range(1, 6).Select(i => "notifbarn" + i),
        ];
        Assert.All(families, key => Assert.Contains(key, english.Keys));
        // The daily reminders draw two different texts.
        var notifications = english.Where(e => e.Key.StartsWith("notif", StringComparison.Ordinal) && e.Key != "notifmsg").Select(e => e.Value);
        // "notifmsg" shares the prefix but is left out above, so it cannot count as one of the
        // two. Distinct compares the texts, so two keys with the same wording count once.
        Assert.True(notifications.Distinct().Count() >= 2);
    }
}
