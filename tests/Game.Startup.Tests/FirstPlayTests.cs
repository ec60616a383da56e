using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>A first session from the game's own content: the starting coins buy the first parcel, a field is harvested.</summary>
public sealed class FirstPlayTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheStartingCoinsBuyTheFirstParcelAndTheJoinedFieldIsHarvested()
    {
        var controller = _game.Boot();
        Assert.Equal(new HugeNumber(7), controller.CurrencyAmount);
        var parcel = WorldHarness.Parcel(0, 1);
        Assert.Equal(new HugeNumber(5), parcel.UnlockPrice);

        // The farmer walks onto the parcel; until its scan exists the test makes its per-frame contact.
        controller.PlaceFarmer(3f, 9f);
        _game.RunUntil(() =>
        {
            if (parcel.IsLocked) parcel.Interact(controller.Player!.SceneObject);
            return !parcel.IsLocked;
        }, maxFrames: _game.FramesRun + 30);
        Assert.Equal(new HugeNumber(2), controller.CurrencyAmount);
        // The land icon is thrown 0.5 s after the 0.65 s animation and reaches the counter about 2 s later.
        WorldHarness.RunSeconds(_game, 4f);
        Assert.Equal("1", UIController.Instance!.ParcelText!.Content);

        var wheat = WorldHarness.Crop("Wheat");
        Assert.Equal("Field_0_0: Seed -> Water", DevConsole.Execute("WorkField 0 1"));
        Assert.Equal("Field_0_0: Water -> Harvest", DevConsole.Execute("WorkField 0 0"));
        Assert.Equal("Field_0_0: Harvest -> Seed", DevConsole.Execute("WorkField 0 0"));
        WorldHarness.RunSeconds(_game, 1.5f);
        Assert.InRange(controller.Inventory[wheat], 55 * wheat.DropAmount.Min, 55 * wheat.DropAmount.Max);

        // Sold, the harvest pays for the next parcel through the console command.
        var farmer = controller.Player!.Transform;
        controller.Sell(null, c => controller.ThrowCoins(c, farmer.Position, 5), farmer, 100f);
        WorldHarness.RunSeconds(_game, 3.2f);
        Assert.Equal("Parcel 1_0 unlocked", DevConsole.Execute("PayParcel 1 0"));
        Assert.Equal(2, controller.Save!.GameSave.LandBalance);
    }
}
