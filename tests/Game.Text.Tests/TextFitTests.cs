/*
 * Each theory boots the game in one language, brings up one screen after another and collects what
 * does not fit. Check runs a frame and hands the screen's roots to TextFit; the bubble test
 * measures world-space text against its panel by itself. Faults pile up in a shared list that is
 * asserted empty at the end, so a single run reports all the bad screens of a language. Screens
 * are closed between checks, with time for them to go away, because a leftover would show up in
 * the next check.
 */
using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Every text of the game screen and of every pop-up, panel, bubble, sign and consent screen, laid out with each
/// language's string table: none is cut, splits a word, leaves its box or runs under a button of its screen.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };
    /// <summary>
    /// The query is static, so its value is saved before a test replaces it and put back in
    /// Dispose; otherwise the last language would leak into other tests.
    /// </summary>
    private readonly Func<string> _language = LocalizationManager.DeviceLanguageQuery;
    private readonly List<string> _faults = new();

    public void Dispose()
    {
        LocalizationManager.DeviceLanguageQuery = _language;
        _game.Dispose();
    }

    public static TheoryData<string> Languages => new()
    {
        "en_US", "fr_FR", "de_DE", "it_IT", "es_ES", "es_MX", "ja_JP", "ko_KR", "pt_PT", "pt_BR", "ru_RU", "tr_TR", "vi_VN", "zh_CN", "zh_TW",
    };

    private static UIController UI => UIController.Instance ?? throw new InvalidOperationException("No UI controller");
    private static LocalizationManager Loc => LocalizationManager.Instance ?? throw new InvalidOperationException("No string table");

    private void Check(string screen, params SceneObject?[] roots)
    {
        // The frame lets changes made just before reach the texts and their layout. Null roots are
        // dropped afterwards, so an optional screen may be passed as it is.
        _game.Frame();
        _faults.AddRange(TextFit.Faults(screen, roots.Where(r => r != null)!));
    }

    private GameController Boot(string language)
    {
        // Has to be set before booting, which is when the language is picked.
        LocalizationManager.DeviceLanguageQuery = () => language;
        var controller = _game.Boot();
        // Proves the language really loaded: "Settings" may read "Settings" in en_US only. A
        // silent fallback to English would otherwise let every other language pass.
        Assert.Equal(language == "en_US", Loc.Localize("Settings") == "Settings");
        return controller;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfTheGameScreenAndItsPopUpsShowsWhole(string language)
    {
        var controller = Boot(language);
        var ui = UI;
        // Large amounts make the counters wide, which is where they would outgrow their boxes.
        controller.AddMoney(new HugeNumber(123456));
        foreach (var crop in controller.Crops.Take(4)) ui.RefreshInventory(crop, 9999);
        ui.RefreshParcel(250);
        WorldHarness.RunSeconds(_game, 0.6f);
        Check("game screen", ui.SceneObject);

        GameController.GameSave!.SuperFarmerSave = new SuperFarmerSave { SuperFarmerStartTime = WallClock.UtcNow, SuperFarmerDuration = 59.9f };
        _game.Frame();
        Assert.True(ui.BoostRoot!.ActiveInHierarchy);
        Check("boost", ui.SceneObject);
        // An empty save ends the boost, so its display does not stay on the screens checked next.
        GameController.GameSave.SuperFarmerSave = new SuperFarmerSave();

        ui.OpenPopUpSettings();
        Check("settings", ui.PopUpSettings!);
        ui.HandleBackButton();
        WorldHarness.RunSeconds(_game, 1f);

        // With no pop-up open, the back button brings up the exit question; the next press
        // dismisses it.
        ui.HandleBackButton();
        Check("exit question", ui.PopUpInfoRoot!);
        ui.HandleBackButton();
        WorldHarness.RunSeconds(_game, 1f);

        ui.ShowLocMessage("VideoFailed", "Ok", "", _ => { });
        Check("message", ui.PopUpInfoRoot!);
        ui.HandleBackButton();
        WorldHarness.RunSeconds(_game, 1f);

        var rating = ui.ShowRatingMessage("", string.Format(GameManagerBase.STRING_LIKEMSG, Application.ProductName), GameManagerBase.STRING_YES, GameManagerBase.STRING_NO, _ => { })!;
        Check("rating question", rating.SceneObject);
        ui.HandleBackButton();
        WorldHarness.RunSeconds(_game, 1f);

        ui.PopupRain!.Open();
        Check("rain", ui.PopupRain.SceneObject);
        ui.PopupRain.Close();
        WorldHarness.RunSeconds(_game, 1f);

        foreach (bool coins in new[] { true, false })
        {
            controller.ShowAdUX(coins, "+" + new HugeNumber(123456).ToString(1, true), "Bonus", _ => GameController.CloseAdUX());
            Check(coins ? "coin offer" : "boost offer", ui.AdScreen!.SceneObject);
            ui.HandleBackButton();
            WorldHarness.RunSeconds(_game, 1f);
        }

        ui.ShowMiniGameScreen();
        foreach (string key in new[] { "MiniGameTreeMsg", "MiniGameSheepMsg", "MiniGameFishMsg", "MiniGameCowMsg" })
        {
            ui.MinigameText!.Content = Loc.Localize(key);
            Check("mini-game " + key, ui.MiniGameScreen!);
        }
        ui.QuitMiniGameScreen();

        MiniMapController.Instance!.OpenMiniMap();
        WorldHarness.RunSeconds(_game, 1f);
        // The map and the interface are passed together so that texts of one are also tested
        // against buttons of the other.
        Check("map", MiniMapController.Instance.SceneObject, ui.SceneObject);
        MiniMapController.Instance.CloseInstant();

        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfTheWorkerPopUpAndTheBarnPanelShowsWhole(string language)
    {
        var controller = Boot(language);
        WorldHarness.Parcel(4, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Init(true);
        // Pays for the hire made through the first line's button below.
        controller.AddMoney(new HugeNumber(1e9));
        var barn = WorldHarness.World.Sections[1].SectionBarn!;
        var popup = barn.Popup!;
        popup.Open(barn);
        Check("worker pop-up before the first hire", popup.SceneObject);
        popup.Lines[0].OnButtonClicked();
        Check("worker pop-up with the capacity line", popup.SceneObject);
        var save = barn.Save!;
        // Indexes start at zero, so the count minus one is the last level. The save is written
        // directly, so the lines must be refreshed by hand to show it.
        for (int i = 0; i < 3; i++) save.WorkersUpgradesIndexes[i] = controller.WorkersNbUpgrades - 1;
        save.BarnUpgrade = controller.BarnNbUpgrades - 1;
        popup.RefreshLinesVisuals();
        Check("worker pop-up at the last levels", popup.SceneObject);
        popup.Close();
        WorldHarness.RunSeconds(_game, 0.5f);
        Check("barn panel", UI.SceneObject);

        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfTheConsentScreensShowsWhole(string language)
    {
        Boot(language);
        var consent = View.ConsentObject;
        // The views are shown one at a time, each with its blocker if it has one, and hidden again
        // so that they do not cover each other.
        foreach (var view in consent.GetComponents<View>())
        {
            view.IsVisible = true;
            view.blocker?.SceneObject.SetActive(true);
            Check("consent " + view.GetType().Name, view.root!.SceneObject);
            view.IsVisible = false;
            view.blocker?.SceneObject.SetActive(false);
        }
        SceneObject.Destroy(consent);

        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryOfferOfTheSpecialCharactersFitsTheirBubble(string language)
    {
        Boot(language);
        WorldHarness.World.UnlockAll();
        WorldHarness.RunSeconds(_game, 2f);
        // All characters share this one bubble, so each must release it before the next is
        // activated.
        var bubble = MerchandBubble.Instance!;
        var offers = new List<string>();
        foreach (var character in SceneObject.FindObjectsOfType<SpecialPNJ>(includeInactive: true))
        {
            character.ActivateBubble();
            _game.Frame();
            var panel = bubble.OfferPanel!;
            var scale = panel.Transform.LossyScale;
            // Half sizes in world units, because panel and text are scaled separately.
            float halfWidth = panel.Size.x * scale.x / 2f, halfHeight = panel.Size.y * scale.y / 2f;
            foreach (var text in bubble.SpecialPNJRoot!.GetComponentsInChildren<TextMesh>())
            {
                if (text.Text.Trim().Length == 0) continue;
                offers.Add(text.Text);
                var layout = text.Layout();
                var size = text.Transform.LossyScale;
                float w = layout.Width * text.LayoutScale * size.x / 2f, h = layout.Height * text.LayoutScale * size.y / 2f;
                // The offset is measured along the panel's own axes, so the check holds whichever
                // way the bubble is turned.
                var d = text.Transform.Position - panel.Transform.Position;
                float across = MathF.Abs(Vector3.Dot(d, panel.Transform.Right)), up = MathF.Abs(Vector3.Dot(d, panel.Transform.Up));
                // The far edge is the centre's offset plus half the text's size: 0.3 across plus
                // 0.25 makes 0.55, which leaves a panel of half width 0.5.
                if (across + w > halfWidth + 0.01f || up + h > halfHeight + 0.01f)
                    _faults.Add($"{character.GetType().Name}'s bubble: \"{text.Text}\" leaves its panel ({across + w:0.00} of {halfWidth:0.00} across, {up + h:0.00} of {halfHeight:0.00} up)");
            }
            character.DeactivateBubble();
            _game.Frame();
        }

        // Guards against an empty pass: with no texts shown, the loop would find no faults. It
        // counts texts, not characters.
        Assert.True(offers.Count >= 4, "the characters showed no offer: " + string.Join(", ", offers));
        Assert.True(_faults.Count == 0, string.Join("\n", _faults));
    }
}
