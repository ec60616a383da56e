/*
 * These tests cover how a localization key ends up as text on screen, and the string helpers
 * behind that. Tests that need a manager build a LocalizationFixture from a small in-memory table
 * and dispose of it when the test ends, while the helper theories call static methods and need
 * none. Text is read back either from a fake text component or from the toolkit's own Text.
 * StaticLocalization is driven by scene frames, so its tests must run a frame before they look at
 * the result.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

public class LocalizationTextTests
{
    /// <summary>Stands in for the UI text element.</summary>
    private sealed class FakeText : Component, ILocalizedText
    {
        public string Text { get; set; } = "unset";
    }

    [Fact]
    public void SetLocText_formats_only_when_given_values()
    {
        using var f = new LocalizationFixture("en_US", ("WorkerX", "Worker {0}"), ("hello", "Hello ?"));
        var text = new SceneObject("Label").AddComponent<FakeText>();
        // The key is written in another case than in the table, so the lookup has to ignore case.
        text.SetLocText("workerx", "2");
        Assert.Equal("Worker 2", text.Text);
        // With no value passed, the placeholder must stay raw.
        text.SetLocText("WorkerX");
        Assert.Equal("Worker {0}", text.Text);
        // The space before the question mark comes back as a no-break space, so the mark cannot
        // wrap onto a line alone.
        text.SetLocText("hello", null);
        Assert.Equal("Hello\u00A0?", text.Text);
    }

    [Fact]
    public void Without_a_manager_the_key_is_shown()
    {
        var text = new FakeText();
        // Instance is static, so this holds only if every earlier fixture has cleared it.
        Assert.Null(LocalizationManager.Instance);
        text.SetLocText("Unlock", "1");
        Assert.Equal("Unlock", text.Text);
    }

    [Fact]
    public void StaticLocalization_sets_its_text_when_it_starts_and_on_refresh()
    {
        using var f = new LocalizationFixture("en_US", ("Unlock", "Unlock"), ("Upgrade", "Upgrade"));
        var label = new SceneObject("Button label");
        var text = label.AddComponent<FakeText>();
        var loc = label.AddComponent<StaticLocalization>();
        loc.Key = "unlock";
        // Adding the component and setting its key changes nothing yet; the text is written when
        // the first frame starts the component.
        Assert.Equal("unset", text.Text);
        f.Scene.RunFrame(1 / 60f);
        Assert.Equal("Unlock", text.Text);
        loc.Key = "UPGRADE";
        loc.Refresh();
        Assert.Equal("Upgrade", text.Text);
    }

    [Fact]
    public void The_toolkit_text_is_localized_by_SetLocText_and_StaticLocalization()
    {
        using var f = new LocalizationFixture("en_US", ("Coins", "{0} coins"), ("Play", "Play!"));
        var coins = new SceneObject("Coins").AddComponent<SunnyParcels.Engine.UI.Text>();
        coins.SetLocText("coins", "12");
        Assert.Equal("12 coins", coins.Content);

        var label = new SceneObject("Play label");
        var text = label.AddComponent<SunnyParcels.Engine.UI.Text>();
        text.Content = "unset";
        label.AddComponent<StaticLocalization>().Key = "PLAY";
        f.Scene.RunFrame(1 / 60f);
        Assert.Equal("Play!", text.Content);
    }

    [Fact]
    public void StaticLocalization_without_a_text_logs_a_warning()
    {
        using var f = new LocalizationFixture("en_US", ("Unlock", "Unlock"));
        new SceneObject("Bare").AddComponent<StaticLocalization>().Key = "Unlock";
        f.Scene.RunFrame(1 / 60f);
        Assert.True(f.Logged(Log.Level.Warning, "no text"));
    }

    /// <summary>
    /// Digits count as part of a word but underscores do not: "a1" stays and "a_a" becomes "b_b".
    /// Replaced text is not searched again, so "cat" turns into "cat cat" once. An empty search
    /// returns the text unchanged.
    /// </summary>
    [Theory]
    [InlineData("cat and category, cat.", "cat", "dog", "dog and category, dog.")]
    [InlineData("cat", "cat", "cat cat", "cat cat")]
    [InlineData("a1 a a_a", "a", "b", "a1 b b_b")]
    [InlineData("aaa", "a", "aa", "aaa")]
    [InlineData("x", "", "y", "x")]
    public void ReplaceFullWords_replaces_whole_words_only(string text, string search, string replaceBy, string expected) =>
        Assert.Equal(expected, LocalizationManager.ReplaceFullWords(text, search, replaceBy));

    [Theory]
    [InlineData("hello", "Hello")]
    [InlineData("h", "h")]
    [InlineData("1st", "1st")]
    [InlineData("", "")]
    public void Capitalize(string text, string expected) => Assert.Equal(expected, LocalizationManager.capitalize(text));

    /// <summary>
    /// A letter is raised after a space, hyphen or bracket but not after a digit, so "x1y" gives
    /// "X1y"; null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("hello big world", "Hello Big World")]
    [InlineData("one-two (three)", "One-Two (Three)")]
    [InlineData("x1y", "X1y")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void AutoCaps_raises_every_word_start(string? text, string expected) => Assert.Equal(expected, LocalizationManager.AutoCaps(text));
}
