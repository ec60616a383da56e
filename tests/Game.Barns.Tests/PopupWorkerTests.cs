using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The worker pop-up over section 1's barn, whose first worker's way to its corn field is open.</summary>
public sealed class PopupWorkerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every test boots its own
    /// harness and Dispose ends it.
    /// </summary>
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up at each use instead of being kept, so it follows the world that Boot has set up;
    /// call it only after booting.
    /// </summary>
    private static Barn Barn1 => WorldHarness.World.Sections[1].SectionBarn!;

    private PopupWorker Open(double coins)
    {
        var controller = _game.Boot();
        WorldHarness.Parcel(4, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Init(true);
        // Emptying the wallet first makes the balance exactly the given coins, whatever the game
        // starts with: Open(1000) leaves 1000, which the price checks rely on.
        controller.SpendMoney(controller.CurrencyAmount);
        controller.AddMoney(new HugeNumber(coins));
        var popup = Barn1.Popup!;
        popup.Open(Barn1);
        return popup;
    }

    /// <summary>
    /// The first crop text carries a line's main figure: speed or missing-field notice on a worker
    /// line, capacity on the barn line.
    /// </summary>
    private static string Figure(BarnUpgradeLine line) => line.CropUpgradeText[0].Content;

    [Fact]
    public void BeforeTheFirstHireOnlyTheWorkerLinesShowAndTheHandPointsAtTheFirst()
    {
        var popup = Open(1000);
        var lines = popup.Lines;
        Assert.Equal(PopupWorker.HeightWithoutCapacity, popup.Height);
        Assert.False(lines[3].SceneObject.ActiveSelf);
        Assert.Equal("Worker 1", lines[0].Title!.Content);
        Assert.Equal("Barn capacity", lines[3].Title!.Content);
        // Worker 1 can reach its field; worker 2's sugar cane field is still locked.
        Assert.True(lines[0].UpgradeButton!.SceneObject.ActiveSelf);
        Assert.Equal("", Figure(lines[0]));
        Assert.False(lines[1].UpgradeButton!.SceneObject.ActiveSelf);
        Assert.Equal(LocalizationManager.Instance!.Localize("FieldsNeeded"), Figure(lines[1]));
        Assert.Equal(LocalizationManager.Instance.Localize("Unlock"), lines[0].ButtonText!.Content);
        Assert.Equal("", lines[0].LevelText!.Content);
        Assert.Equal(Barn1.GetWorkerPriceAtLevel(0, 0).ToString(1, true), lines[0].CostText!.Content);

        var tuto = TutoManager.Instance!;
        // Brackets the hand's delay: no target after 0.4 s, one after 0.6 s in all.
        WorldHarness.RunSeconds(_game, 0.4f);
        Assert.Null(tuto.UIHandTarget);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.NotNull(tuto.UIHandTarget);
    }

    [Fact]
    public void ClosingBeforeTheHandsDelayCancelsItAndGivesTheCameraBack()
    {
        var popup = Open(1000);
        popup.OnCloseButtonClicked();
        Assert.True(Barn1.PopupHasBeenClosedByCross);
        // One second is well past the 0.6 s by which the hand shows in an open pop-up, so a null
        // target means it was cancelled.
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Null(TutoManager.Instance!.UIHandTarget);
        Assert.False(popup.IsOpened);
        Assert.True(UIController.Instance!.InventoryRoot!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFirstHireSpendsHiresSavesAtOnceAndShowsTheCapacityLine()
    {
        var popup = Open(1000);
        var controller = StartupHarness.Controller;
        var price = Barn1.GetWorkerPriceAtLevel(0, 0);
        popup.Lines[0].OnButtonClicked();

        Assert.Equal(new HugeNumber(1000) - price, controller.CurrencyAmount);
        // Saved levels count from zero and -1 means not hired, so index 0 is the level shown as
        // "Lvl 1".
        Assert.Equal(0, Barn1.Save!.WorkersUpgradesIndexes[0]);
        Assert.True(Barn1.Workers[0].SceneObject.ActiveSelf);
        Assert.Equal(PopupWorker.HeightWithCapacity, popup.Height);
        Assert.True(popup.Lines[3].SceneObject.ActiveSelf);
        Assert.Equal("Speed 100.0%<color=#279C4C>(+2.5%)</color>", Figure(popup.Lines[0]));
        Assert.Equal("Lvl 1", popup.Lines[0].LevelText!.Content);
        Assert.Equal("150<color=#279C4C>(+148)</color>", Figure(popup.Lines[3]));
        Assert.Equal(1, _game.DesignEvents.Count(e => e == "Upgrade:BuyFirstWorker"));

        // Written to the file with the click, before any other save.
        var saved = StartupHarness.ReadSavedRecord();
        Assert.True(saved.UnlockedWorker);
        Assert.Equal(0, saved.GetBarnSave("Barn_1", false)!.WorkersUpgradesIndexes[0]);
        Assert.Equal(controller.CurrencyAmount, saved.Balance);

        // An upgrade later sends no second first-worker event.
        popup.Lines[0].OnButtonClicked();
        // The index moving from 0 to 1 proves that the second click did buy something; without it,
        // the unchanged event count would prove nothing.
        Assert.Equal(1, Barn1.Save.WorkersUpgradesIndexes[0]);
        Assert.Equal(1, _game.DesignEvents.Count(e => e == "Upgrade:BuyFirstWorker"));
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1, black 0 and pure green 0.7152. Look calls writing
    /// light above 0.8.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    /// <summary>What tells a line's state apart without its hue: the button shown, the brightness of its writing, the padlock.</summary>
    private static (bool Button, bool LightWriting, bool Padlock) Look(BarnUpgradeLine line) =>
        (line.UpgradeButton!.SceneObject.ActiveSelf, Luminance(line.ButtonText!.Color) > 0.8f && Luminance(line.CostText!.Color) > 0.8f,
         line.LockedIcon!.ActiveSelf);

    [Fact]
    public void AffordableTooDearAndLockedPurchasesLookApartAndFollowTheWallet()
    {
        var popup = Open(0);
        var controller = StartupHarness.Controller;
        var first = popup.Lines[0];
        // Starting from 0, this leaves exactly the price in the wallet, the boundary at which the
        // purchase must still count as affordable.
        controller.AddMoney(first.Cost);
        // The line takes on its new look during a frame, so one must run between a wallet change
        // and the check.
        _game.Frame();
        // Worker 1 is affordable, worker 2's field is still locked.
        Assert.Equal((true, true, false), Look(first));
        Assert.Equal(first.UnlockColor, first.UpgradeButton!.ButtonImage!.Color);
        // With the button hidden the brightness of its writing doesn't matter, so that part is
        // forced to false before comparing.
        Assert.Equal((false, false, true), Look(popup.Lines[1]) with { LightWriting = false });

        // Coins spent elsewhere while the pop-up is open: the same purchase now reads as too dear.
        controller.SpendMoney(new HugeNumber(1));
        _game.Frame();
        Assert.Equal((true, false, false), Look(first));
        var grey = first.UpgradeButton.ButtonImage.Color;
        Assert.Equal(popup.GrayedButtonColor, grey);
        Assert.True(MathF.Abs(Luminance(grey) - Luminance(first.ButtonText!.Color)) > 0.3f, "the writing must stand out of the grey button");

        controller.AddMoney(new HugeNumber(1));
        _game.Frame();
        Assert.Equal((true, true, false), Look(first));

        // Once hired, the upgrade has its own colour.
        first.OnButtonClicked();
        // The hire used up the whole wallet, and Cost now holds the price of the upgrade, so
        // adding it makes the next purchase just affordable.
        controller.AddMoney(first.Cost);
        _game.Frame();
        Assert.Equal(first.UpgradeColor, first.UpgradeButton.ButtonImage.Color);
        // Were the two colours equal, the check above would also pass for a line that never left
        // its hiring colour.
        Assert.NotEqual(first.UnlockColor, first.UpgradeColor);
    }

    [Fact]
    public void APurchaseWithoutEnoughCoinsDoesNothingAndItsButtonIsGreyed()
    {
        var popup = Open(1);
        var line = popup.Lines[0];
        Assert.Equal(popup.GrayedButtonColor, line.UpgradeButton!.ButtonImage!.Color);
        // The handler is called directly, so the refusal has to come from the handler itself and
        // not from the greyed button.
        line.OnButtonClicked();
        Assert.Equal(-1, Barn1.Save!.WorkersUpgradesIndexes[0]);
        Assert.Equal(new HugeNumber(1), StartupHarness.Controller.CurrencyAmount);
        Assert.Equal(Vector3.one, line.Transform.LocalScale);
        Assert.False(GameController.GameSave!.UnlockedWorker);
    }

    [Fact]
    public void ABarHasTheLockedLookWithoutAWorkerAndShowsFullAtCapacity()
    {
        _game.Boot();
        var hud = Barn1.BarnHUD!;
        var corn = WorldHarness.Crop("Corn");
        var bar = hud.Bars[corn];
        Assert.True(bar.IsLocked);
        // A locked bar is drawn full in the locked colour, so its fill says nothing about the
        // stock.
        Assert.Equal(1f, bar.FillBar!.FillAmount);
        Assert.Equal(BarnHUDBar.LockedColor, bar.FillBar.Color);

        WorldHarness.HireFirstWorkers(0);
        Assert.False(bar.IsLocked);
        // One unit below the capacity of 150 the bar still shows the count; the next unit switches
        // it to the "full" text.
        Barn1.AddToBarn(corn, 149);
        Assert.Equal("149/150", bar.Amount!.Content);
        Barn1.AddToBarn(corn, 1);
        Assert.Equal(LocalizationManager.Instance!.Localize("FullCaps"), bar.Amount.Content);
        // Workers go on unloading into a full barn: each unload refreshes the bars, and makes nothing once warm.
        long bytes = 0;
        // The first two rounds are warm-up and go uncounted; the other ten must add up to zero
        // bytes. Only AddToBarn lies between the two readings, so what the frame allocates is left
        // out.
        for (int i = 0; i < 12; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Barn1.AddToBarn(corn, 1);
            if (i >= 2) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            _game.Frame();
        }
        Assert.Equal(0, bytes);
        // The twelve extra units are dropped, not stored above capacity.
        Assert.Equal(150, Barn1.GetStock(corn));
        Assert.Equal(LocalizationManager.Instance!.Localize("FullCaps"), bar.Amount.Content);
        WorldHarness.RunSeconds(_game, 1.1f);
        Assert.Equal(1f, bar.FillBar.FillAmount, 3);
        Assert.NotNull(hud.GetIconPosForCrop(corn));
        // A crop without a bar in this barn's HUD gives null instead of a position.
        Assert.Null(hud.GetIconPosForCrop(WorldHarness.Crop("Wheat")));
    }
}
