/*
 * Checks how the device's language identifier becomes a SupportedLanguage, then a resource name,
 * and finally a loaded string table. The first tests call LocalizationManager's static methods
 * directly; the later ones create a manager through LocalizationFixture, with either no table of
 * their own or a small inline one, and look at both the localized text and the logged errors. The
 * language query and the current instance are static, so GameSetup.Reset runs before and after
 * each case.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class LocalizationLanguageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object for each data row, so the reset here and the one in Dispose
    /// surround single rows, not just whole methods.
    /// </summary>
    public LocalizationLanguageTests() => GameSetup.Reset();

    public void Dispose() => GameSetup.Reset();

    /// <summary>
    /// The rows fix the order of the rules. A script tag beats the region, so zh_Hans_HK is
    /// simplified although zh_HK is traditional. Bare "pt" means Brazilian, and es_AR shares the
    /// Mexican table. The region may be in lower case (zh_tw), but the language prefix may not.
    /// </summary>
    [Theory]
    [InlineData("en_US", SupportedLanguage.English)]
    [InlineData("en", SupportedLanguage.English)]
    [InlineData("fr_CA", SupportedLanguage.French)]
    [InlineData("de_AT", SupportedLanguage.German)]
    [InlineData("it_IT", SupportedLanguage.Italian)]
    [InlineData("es_ES", SupportedLanguage.Spanish)]
    [InlineData("es_MX", SupportedLanguage.Spanish_MX)]
    [InlineData("es_AR", SupportedLanguage.Spanish_MX)]
    [InlineData("ja_JP", SupportedLanguage.Japanese)]
    [InlineData("ko_KR", SupportedLanguage.Korean)]
    [InlineData("pt_PT", SupportedLanguage.Portuguese)]
    [InlineData("pt_BR", SupportedLanguage.Portuguese_BR)]
    [InlineData("pt", SupportedLanguage.Portuguese_BR)]
    [InlineData("ru_RU", SupportedLanguage.Russian)]
    [InlineData("tr_TR", SupportedLanguage.Turkish)]
    [InlineData("vi_VN", SupportedLanguage.Vietnamese)]
    [InlineData("zh_CN", SupportedLanguage.ChineseSimplified)]
    [InlineData("zh_Hans_CN", SupportedLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_tw", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_Hant_TW", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_MO", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_Hant", SupportedLanguage.ChineseTraditional)]
    [InlineData("zh_Hans_HK", SupportedLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SupportedLanguage.ChineseSimplified)]
    [InlineData("EN_us", SupportedLanguage.English)] // prefixes are case-sensitive: falls back to English
    [InlineData("nl_NL", SupportedLanguage.English)]
    [InlineData("", SupportedLanguage.English)]
    public void The_device_language_picks_the_table(string identifier, SupportedLanguage expected)
    {
        var lines = new List<string>();
        Log.LineWritten += (_, message) => lines.Add(message);
        LocalizationManager.DeviceLanguageQuery = () => identifier;
        Assert.Equal(expected, LocalizationManager.DeviceLanguage());
        Assert.Contains("Localization, ISO Language is " + identifier, lines);
        // English is both a real match and the fallback, so the returned value alone cannot tell
        // them apart; the log line can. "en_US" must not log it, while "nl_NL", "EN_us" and ""
        // must. The length test comes first because slicing two characters from "" would throw.
        bool known = identifier.Length >= 2 && "en fr de it es ja ko pt ru tr vi zh".Split(' ').Contains(identifier[..2]);
        Assert.Equal(!known, lines.Contains("No loc found, set to English"));
    }

    [Fact]
    public void The_system_language_is_read_from_the_ui_culture()
    {
        // The culture is ambient state that other code on this thread would also see, so it is
        // restored even when the assertion fails.
        var previous = System.Globalization.CultureInfo.CurrentUICulture;
        try
        {
            System.Globalization.CultureInfo.CurrentUICulture = new System.Globalization.CultureInfo("pt-PT");
            // .NET writes a hyphen between language and region, while the identifiers matched by
            // DeviceLanguage use an underscore.
            Assert.Equal("pt_PT", LocalizationManager.SystemLanguage());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentUICulture = previous;
        }
    }

    /// <summary>
    /// The name is the enum member in lower case, underscore included, behind a fixed prefix. It
    /// has no extension; code that opens the file itself must add ".xml".
    /// </summary>
    [Theory]
    [InlineData(SupportedLanguage.English, "Loc/loc_english")]
    [InlineData(SupportedLanguage.Spanish_MX, "Loc/loc_spanish_mx")]
    [InlineData(SupportedLanguage.ChineseTraditional, "Loc/loc_chinesetraditional")]
    public void Table_resource_names(SupportedLanguage lang, string expected) =>
        Assert.Equal(expected, LocalizationManager.LocalizationFileName(lang));

    [Theory]
    [InlineData("de_DE", "Ja")]
    [InlineData("ja_JP", "はい")]
    [InlineData("zh_TW", "是")]
    [InlineData("nl_NL", "Yes")]
    public void The_manager_loads_the_table_of_the_device_language_when_created(string identifier, string yes)
    {
        // With no table passed in, the text must come from the table chosen by the identifier. The
        // nl_NL row shows the English fallback carried all the way to a loaded text.
        using var f = new LocalizationFixture(identifier, tableXml: null);
        Assert.Same(f.Manager, LocalizationManager.Instance);
        Assert.Equal(yes, f.Manager.Localize("Yes"));
    }

    [Fact]
    public void The_instance_goes_with_its_object()
    {
        // There is no using declaration here, because disposing is the step under test and has to
        // happen before the assertion.
        var f = new LocalizationFixture("en_US", tableXml: null);
        f.Dispose();
        Assert.Null(LocalizationManager.Instance);
    }

    [Fact]
    public void A_missing_table_logs_an_error_and_keys_show_as_themselves()
    {
        using var f = new LocalizationFixture("en_US", ("Yes", "Yes!"));
        f.Manager.LoadLocalizationFile(SupportedLanguage.Default);
        Assert.True(f.Logged(Log.Level.Error, "Loc/loc_default"));
        // A failed load must not clear what was loaded before: "yes" still gives "Yes!", and only
        // the unknown key shows as itself.
        Assert.Equal("Yes!", f.Manager.Localize("yes"));
        Assert.Equal("Other", f.Manager.Localize("Other"));
    }

    [Fact]
    public void A_table_that_is_not_xml_logs_an_error_and_loads_nothing()
    {
        // The second string element is never closed. Although the entry for "a" before it is
        // complete, it must not be kept either, unlike with the nameless entry in the next test.
        using var f = new LocalizationFixture("en_US", "<resources><string name=\"a\">A</string><string name=\"b\">B</resources>");
        Assert.True(f.Logged(Log.Level.Error, "not well-formed XML"));
        Assert.Equal("a", f.Manager.Localize("a"));
    }

    [Fact]
    public void An_entry_without_a_name_stops_loading_and_keeps_what_came_before()
    {
        using var f = new LocalizationFixture("en_US",
            "<root><resources><string name=\"A\">first</string><string>nameless</string><string name=\"b\">never</string></resources>"
            + "<string name=\"outside\">not an entry</string></root>");
        Assert.True(f.Logged(Log.Level.Error, "no name attribute"));
        Assert.Equal("first", f.Manager.Localize("a"));
        // The entry for "b" follows the nameless one, so its text "never" is not loaded and the
        // lookup gives back the key.
        Assert.Equal("b", f.Manager.Localize("b"));
        Assert.Equal("outside", f.Manager.Localize("outside"));
    }

    [Fact]
    public void Entries_are_read_at_any_depth_with_entities_decoded_and_inner_text_joined()
    {
        // The resources element sits below a group instead of directly under the root. The text is
        // joined from "Salt ", the decoded ampersand and the content of the inner b element, whose
        // tags are dropped.
        using var f = new LocalizationFixture("en_US",
            "<root><group><resources><string name=\"Amp\">Salt &amp; <b>pepper</b></string></resources></group></root>");
        Assert.Equal("Salt & pepper", f.Manager.Localize("amp"));
    }
}
