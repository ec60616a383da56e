using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The ledger of rewards in the air on the booted farm: a promise counts in the document at once, landing moves it
/// into the holdings without changing the document, and nothing promised is lost or paid twice.
/// </summary>
public sealed class CreditTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    [Fact]
    public void APromiseIsInTheDocumentAtOnceAndLandingLeavesTheDocumentAsItIs()
    {
        var controller = _game.Boot();
        var apple = WorldHarness.Crop("Apple");
        var balance = controller.CurrencyAmount;
        var record = controller.Save!.GameSave;

        var fruit = controller.Promise(apple, 5);
        var coins = controller.PromiseCoins(new HugeNumber(40));
        Assert.Equal(0, controller.Inventory.GetValueOrDefault(apple));
        Assert.Equal(5, record.Crops.Single(c => c.Name == "Apple").Amount);
        Assert.Equal(balance + new HugeNumber(40), record.Balance);

        // Landing more than is left lands what is left, once.
        controller.Land(fruit, 3);
        controller.Land(fruit, 9);
        controller.Land(fruit, 1);
        controller.LandCoins(coins, new HugeNumber(100));
        Assert.Equal(5, controller.Inventory[apple]);
        Assert.Equal(5, record.Crops.Single(c => c.Name == "Apple").Amount);
        Assert.Equal(balance + new HugeNumber(40), controller.CurrencyAmount);
        Assert.Equal(balance + new HugeNumber(40), record.Balance);
        Assert.Empty(controller.CreditsInFlight);

        // Nothing, a negative amount or a non-finite one is no credit.
        Assert.True(controller.Promise(apple, -2).IsLanded);
        Assert.True(controller.PromiseCoins(new HugeNumber(double.PositiveInfinity)).IsLanded);
        Assert.Empty(controller.CreditsInFlight);
    }

    // Thrown coins share the credit and the last one lands the rest, so rounding never loses or adds a coin.
    [Fact]
    public void CoinsThrownInThirdsLandTheWholeAmount()
    {
        var controller = _game.Boot();
        var balance = controller.CurrencyAmount;
        controller.ThrowCoins(new HugeNumber(100), controller.Player!.Transform.Position, 3);
        Assert.Equal(balance + new HugeNumber(100), controller.Save!.GameSave.Balance);
        WorldHarness.RunSeconds(_game, 3f);
        Assert.Empty(controller.CreditsInFlight);
        Assert.Equal((balance + new HugeNumber(100)).ToString(1, true), controller.CurrencyAmount.ToString(1, true));
    }

    // A reward whose pickups never come (their object gone on the way) lands on its own, with a log line.
    [Fact]
    public void ACreditNobodyLandsLandsAfterThirtySeconds()
    {
        var controller = _game.Boot();
        var apple = WorldHarness.Crop("Apple");
        controller.Promise(apple, 4);
        WorldHarness.RunSeconds(_game, GameController.CreditOverdueSeconds - 1f);
        Assert.Equal(0, controller.Inventory.GetValueOrDefault(apple));
        WorldHarness.RunSeconds(_game, 1.5f);
        Assert.Equal(4, controller.Inventory[apple]);
        Assert.Empty(controller.CreditsInFlight);
        Assert.True(_game.Logged("never landed"));
    }

    // A change of the holdings reaches the file two seconds later, one write for a burst, and only when something changed.
    [Fact]
    public void TheHoldingsAreWrittenTwoSecondsAfterTheirFirstUnsavedChange()
    {
        var controller = _game.Boot();
        var wheat = WorldHarness.Crop("Wheat");
        controller.SaveGame();
        var written = File.GetLastWriteTimeUtc(_game.SavePath);
        File.SetLastWriteTimeUtc(_game.SavePath, written.AddHours(-1));
        WorldHarness.RunSeconds(_game, 3f);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(_game.SavePath));

        controller.AddToInventory(wheat, 3, false);
        controller.UpdateCropsSave();
        WorldHarness.RunSeconds(_game, 1f);
        controller.AddMoney(new HugeNumber(5));
        WorldHarness.RunSeconds(_game, GameController.AutoSaveSeconds - 1.1f);
        Assert.True(controller.IsSaveDirty);
        Assert.Equal(0, StartupHarness.ReadSavedRecord().Crops.SingleOrDefault(c => c.Name == "Wheat")?.Amount ?? 0);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.False(controller.IsSaveDirty);
        var saved = StartupHarness.ReadSavedRecord();
        Assert.Equal(3, saved.Crops.Single(c => c.Name == "Wheat").Amount);
        Assert.Equal(controller.CurrencyAmount, saved.Balance);
    }
}
