/*
 * Opens the settings pop-up in a booted game, clicks its buttons and checks the effect where it
 * counts: in the save file, the running controller, the sound manager, the vibration event or the
 * address passed to the opener. Open does the boot, the opening and one frame, and is called again
 * after Quit to test a restart on the same save. Tests of links replace Application.UrlOpener with
 * a list before the click, so addresses are collected instead of opened.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The settings pop-up of the built HUD: its switches and the save file, the version line, the links it opens.</summary>
public sealed class SettingsPopUpTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    /// <summary>
    /// Fetched from the current UI each time. A pop-up kept from before a restart belongs to the
    /// old scene, so callers have to take the new one that Open returns.
    /// </summary>
    private static PopUpSettings Settings =>
        UIController.Instance!.PopUpSettings!.GetComponent<PopUpSettings>() ?? throw new InvalidOperationException("No settings pop-up");

    private PopUpSettings Open()
    {
        _game.Boot();
        UIController.Instance!.OpenPopUpSettings();
        _game.Frame();
        return Settings;
    }

    private static bool Saved(string setting)
    {
        // Parses the file on disk rather than the live save, so a switch that changed only memory
        // would be caught. Sound and music sit on the document itself, haptics and pets in its
        // GameSave; a name not listed reads as pets.
        var document = StartupHarness.ReadSavedDocument();
        return setting switch
        {
            "sound" => document.SoundActive,
            "music" => document.MusicActive,
            "haptics" => document.GameSave.HapticsActive,
            _ => document.GameSave.SeePets,
        };
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    [InlineData("haptics")]
    [InlineData("pets")]
    public void EachSwitchIsInTheSaveFileBeforeThePopUpCloses(string setting)
    {
        var settings = Open();
        var button = setting switch
        {
            "sound" => settings.SoundButton!,
            "music" => settings.MusicButton!,
            "haptics" => settings.HapticsButton!,
            _ => settings.PetsButton!,
        };
        // No save file exists yet, so whatever is read after the click must have been written by
        // it.
        Assert.False(File.Exists(_game.SavePath));
        Assert.Equal(settings.ActiveColor, button.ButtonImage!.Color);

        button.OnClick();
        // The pop-up is still open when the file is read, which proves that saving does not wait
        // for it to close.
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.False(Saved(setting));
        Assert.Equal(settings.UnactiveColor, button.ButtonImage.Color);
        Assert.Same(settings.UnactiveSprite, button.ButtonImage.Sprite);

        button.OnClick();
        Assert.True(Saved(setting));
        Assert.Same(settings.ActiveSprite, button.ButtonImage.Sprite);
    }

    [Fact]
    public void ThePetsSwitchTakesThePetsAwayWithAHintAndBringsThemBackInTheirSlots()
    {
        var settings = Open();
        var ids = new[] { Controller.Pet1?.ID, Controller.Pet2?.ID, Controller.FlyingPet?.ID };
        // Without this, three missing pets before and after would compare as equal and the return
        // check would mean nothing.
        Assert.All(ids, Assert.NotNull);
        Assert.False(settings.PassiveBonusText!.SceneObject.ActiveSelf);

        settings.PetsButton!.OnClick();
        // Gives the removal a frame to take effect before the scene is searched for pets that are
        // still alive and visible.
        _game.Frame();
        Assert.False(Controller.SeePets);
        Assert.Null(Controller.Pet1);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<PetController>(), p => p.IsAlive && p.SceneObject.ActiveInHierarchy);
        Assert.True(settings.PassiveBonusText.SceneObject.ActiveSelf);

        settings.PetsButton.OnClick();
        // The arrays are compared in order, so each pet must return to its own slot, and within
        // the click, as no frame has run.
        Assert.Equal(ids, new[] { Controller.Pet1?.ID, Controller.Pet2?.ID, Controller.FlyingPet?.ID });
        Assert.False(settings.PassiveBonusText.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts vibrations through the event. Switching off ticks once because the feedback comes
    /// before the change, the sound button then stays silent, and switching on ticks again, so the
    /// total goes 1, 1, 2.
    /// </summary>
    [Fact]
    public void TurningHapticsOffTicksOnceBeforeTheSwitchAndNotAfter()
    {
        var settings = Open();
        int ticks = 0;
        void Count(long[] timings, int[] amplitudes, int repeat) => ticks++;
        AndroidTriggerHaptics.Vibrated += Count;
        settings.HapticsButton!.OnClick();
        Assert.Equal(1, ticks);
        settings.SoundButton!.OnClick();
        Assert.Equal(1, ticks);
        // Back on: the switch's own feedback follows its handler, now with haptics on.
        settings.HapticsButton.OnClick();
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void SwitchesStayAsTheyWereLeftAfterARestart()
    {
        var settings = Open();
        settings.SoundButton!.OnClick();
        settings.HapticsButton!.OnClick();
        // The switch silences the effects at once, through the mixer; the music plays on.
        Assert.True(SoundManager.Instance!.SoundMuted);
        Assert.False(SoundManager.Instance.MusicMuted);
        settings.CrossButton!.OnClick();
        Assert.False(settings.SceneObject.ActiveSelf);
        _game.Quit();

        // Boots again from the save the first run left. The variable is reassigned because the old
        // pop-up ended with that run.
        settings = Open();
        Assert.True(SoundManager.Instance!.SoundMuted);
        Assert.False(SoundManager.Instance.MusicMuted);
        // Starts from sound off and music on, flips both and flips both back. The saved values and
        // colours below must therefore match the state before the restart, with haptics still off.
        settings.MusicButton!.OnClick();
        Assert.True(SoundManager.Instance.MusicMuted);
        settings.SoundButton!.OnClick();
        Assert.False(SoundManager.Instance.SoundMuted);
        settings.SoundButton.OnClick();
        settings.MusicButton.OnClick();
        Assert.False(Controller.Save!.SoundActive);
        Assert.True(Controller.Save.MusicActive);
        Assert.False(Controller.Save.GameSave.HapticsActive);
        Assert.Equal(settings.UnactiveColor, settings.SoundButton!.ButtonImage!.Color);
        Assert.Equal(settings.ActiveColor, settings.MusicButton!.ButtonImage!.Color);
        Assert.Equal(settings.UnactiveColor, settings.HapticsButton!.ButtonImage!.Color);
    }

    [Fact]
    public void TheVersionLineJoinsVersionPanelAndVariantAndTheConsentButtonIsThePopUpsOwn()
    {
        var settings = Open();
        // The parts are joined with a dash only before the variant; the panel follows the version
        // directly.
        Assert.Equal("v" + Application.Version + Controller.Save!.ABTestPanel + "-" + Config.VariantId, settings.VersionInfo!.Content);
        Assert.NotNull(settings.GDPRHotzone);
        // The pop-up already has its own consent control, so adding another must yield null
        // instead of a second button.
        Assert.Null(ConsentSettingsButton.AddTo(settings.SceneObject));
        UIController.Instance!.HandleBackButton();
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// An empty address opens the page in the game's content, an absolute http or https address is
    /// passed on, and other schemes or a relative path open nothing.
    /// </summary>
    [Theory]
    [InlineData("", "page")]                    // the game's own page (the shipped farm sets no address)
    [InlineData("https://sunnyparcels.example/privacy", "address")]
    [InlineData("http://sunnyparcels.example/privacy", "address")]
    [InlineData("javascript:alert(1)", "nothing")]
    [InlineData("file:///etc/passwd", "nothing")]
    [InlineData("privacy.html", "nothing")]
    public void ThePrivacyButtonOpensTheGamesOwnPolicyPageOrAnAbsoluteWebAddress(string address, string opened)
    {
        var settings = Open();
        if (address.Length == 0) Assert.Equal("", Controller.PrivacyURL);
        var seen = new List<Uri>();
        Application.UrlOpener = seen.Add;
        // Set after the pop-up is open, so the button must read the address at the click and not
        // when it is built.
        Controller.PrivacyURL = address;
        settings.PrivacyButton!.OnClick();
        switch (opened)
        {
            case "nothing":
                Assert.Empty(seen);
                break;
            case "address":
                // Compares the original string, since Uri may normalise the address it was given.
                Assert.Equal(address, Assert.Single(seen).OriginalString);
                break;
            default:
                var page = Assert.Single(seen);
                Assert.True(page.IsFile);
                Assert.Equal(Path.GetFullPath(Path.Combine(Resources.Root, PopUpSettings.PolicyPage)), page.LocalPath);
                // Reading the page also proves that it exists where the link points.
                Assert.Contains("Nothing leaves this computer unless a server address is configured", File.ReadAllText(page.LocalPath), StringComparison.Ordinal);
                break;
        }
    }

    [Fact]
    public void TheConsentScreensOfferThePolicyTheyAskToAccept()
    {
        Open();
        var seen = new List<Uri>();
        Application.UrlOpener = seen.Add;
        var consent = View.ConsentObject;
        // Both screens belong to one consent object and must carry their own policy button. With
        // no address configured, each click leads to the game's own page, which makes two
        // openings.
        foreach (string screen in new[] { "Welcome", "Settings" })
        {
            var button = consent.Transform.Find(screen)!.Find("Privacy Policy")!.SceneObject.GetComponent<Engine.UI.Button>()!;
            Assert.Equal(LocalizationManager.Instance!.Localize("PrivacyPolicy"), button.SceneObject.GetComponentInChildren<Engine.UI.Text>(includeInactive: true)!.Content);
            button.OnClick.Invoke();
        }
        Assert.Equal(2, seen.Count);
        // Separators are unified first, because a local path uses backslashes on Windows.
        Assert.All(seen, page => Assert.EndsWith(PopUpSettings.PolicyPage, page.LocalPath.Replace('\\', '/'), StringComparison.Ordinal));
        SceneObject.Destroy(consent);
    }

    /// <summary>
    /// Covers a path that climbs out of the content folder, an absolute path, and one inside the
    /// content whose page does not exist. Each must return false without reaching the opener; no
    /// boot is needed.
    /// </summary>
    [Theory]
    [InlineData("../save.json")]
    [InlineData("/etc/passwd")]
    [InlineData("Privacy/none.html")]
    public void OnlyAPageOfTheGamesContentOpensAsAPage(string path)
    {
        var seen = new List<Uri>();
        Application.UrlOpener = seen.Add;
        Assert.False(Application.OpenContentPage(path));
        Assert.Empty(seen);
    }
}
