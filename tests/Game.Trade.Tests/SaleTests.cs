/*
 * Checks what a sale takes, what it pays and when. Sell picks a batch from the inventory, takes it
 * out of the inventory and the save at once, and returns the gain; the coins or the callback come
 * only after game time has passed. The tests therefore check stock and gain right after the call,
 * then step the harness to see the payment, the UI row or the merchant's callback. Prices,
 * spending and restoring the inventory from a save are checked beside it.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Tomatoes sell at 4 coins (value 3, 1 extra per level, priced at level 1 with one producing parcel), so a sale of b
/// units pays 5 × b coins with the 1.25 sale factor.
/// </summary>
public sealed class SaleTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The rows fit 2 + 98 × held / 500 rounded down, limited to 100 and to the amount held, with
    /// speed multiplying the batch. For 50 held that is 11.8, so 11; for 499 it is 99.8, so 99;
    /// 1000 at speed 5 gives 5 × 100. Zero or a negative amount sells nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1)]
    [InlineData(2, 1f, 2)]
    [InlineData(3, 1f, 2)]
    [InlineData(5, 1f, 2)]
    [InlineData(6, 1f, 3)]
    [InlineData(50, 1f, 11)]
    [InlineData(100, 1f, 21)]
    [InlineData(499, 1f, 99)]
    [InlineData(500, 1f, 100)]
    [InlineData(1000, 1f, 100)]
    [InlineData(1000, 5f, 500)]
    [InlineData(0, 1f, 0)]
    [InlineData(-4, 1f, 0)]
    public void BatchSizeGrowsWithTheAmountHeld(int held, float speed, int batch) =>
        Assert.Equal(batch, GameController.GetBatchSize(held, speed));

    [Theory]
    [InlineData(1, 1f, 1, 5)]
    [InlineData(6, 1f, 3, 15)]
    [InlineData(100, 1f, 21, 105)]
    [InlineData(1000, 1f, 100, 500)]
    [InlineData(1000, 5f, 500, 2500)]
    public void OneSaleSellsABatchAtTheUnitPriceAndTheCoinsArriveTwoPointSixToTwoPointEightSecondsLater(
        int held, float speed, int batch, int coins)
    {
        var controller = _game.Boot();
        var tomato = WorldHarness.Crop("Tomato");
        controller.AddToInventory(tomato, held, false);
        var start = controller.CurrencyAmount;
        float soldAt = GameTime.Time;

        // With no merchant given, any crop held can be sold. The callback turns the sale's credit
        // into coins thrown from the player's position.
        var gain = controller.Sell(null, c => controller.ThrowCoins(c, controller.Player!.Transform.Position, 5),
            controller.Player!.Transform, speed);

        Assert.Equal(new HugeNumber(coins), gain);
        // Selling the only unit removes the entry, so a missing key has to read as 0.
        Assert.Equal(held - batch, controller.Inventory.GetValueOrDefault(tomato));
        Assert.Equal(held - batch, Assert.Single(controller.Save!.GameSave.Crops, l => l.Name == "Tomato").Amount);
        Assert.Equal(start, controller.CurrencyAmount);

        var credits = new List<float>();
        var last = start;
        // Runs every frame and notes the time whenever the balance has changed, so coins that land
        // in different frames are timed separately.
        WorldHarness.RunSeconds(_game, 3.2f, () =>
        {
            if (controller.CurrencyAmount == last) return;
            last = controller.CurrencyAmount;
            credits.Add(GameTime.Time - soldAt);
        });

        // Coins add up in the large-number form: compare to a relative precision.
        Assert.Equal((start + new HugeNumber(coins)).ToLossyDouble(), controller.CurrencyAmount.ToLossyDouble(), 6);
        Assert.Equal(controller.CurrencyAmount, controller.Save.GameSave.Balance);
        // Needed before the range check, because Assert.All passes on an empty list.
        Assert.NotEmpty(credits);
        // Each step waits for the frame after its timer ends: a few frames of slack over the 2.8 s.
        Assert.All(credits, t => Assert.InRange(t, 2.6f - 1e-3f, 2.8f + 4 / 60f));
    }

    [Fact]
    public void TheLastUnitsLeaveTheInventoryAtOnceTheirRowLaterAndTheNextCropIsSoldNext()
    {
        var controller = _game.Boot();
        var tomato = WorldHarness.Crop("Tomato");
        var wheat = WorldHarness.Crop("Wheat");
        controller.AddToInventory(tomato, 2, false);
        controller.AddToInventory(wheat, 3, false);
        var from = controller.Player!.Transform;
        var ui = UIController.Instance!;

        // Two tomatoes go in one batch for 2 × 5 = 10 coins. The inventory entry disappears at
        // once, the save keeps its entry with amount 0, and the UI row goes within the next 0.25
        // s.
        Assert.Equal(new HugeNumber(10), controller.Sell(null, null, from, 1f));
        Assert.False(controller.Inventory.ContainsKey(tomato));
        Assert.Equal(0, Assert.Single(controller.Save!.GameSave.Crops, l => l.Name == "Tomato").Amount);
        Assert.True(ui.HasInventoryCell(tomato));
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.False(ui.HasInventoryCell(tomato));

        // Wheat: 1 + 0.5 at level 1 rounds half-even to 2 coins, then × 1.25.
        Assert.Equal(new HugeNumber(5), controller.Sell(null, null, from, 1f));
        // Three wheat allow a batch of 2, which leaves one for the next sale. After that a sale
        // with nothing to sell returns 0 instead of failing.
        Assert.Equal(1, controller.Inventory[wheat]);
        controller.Sell(null, null, from, 1f);
        Assert.Empty(controller.Inventory);
        Assert.Equal(new HugeNumber(0), controller.Sell(null, null, from, 1f));
    }

    [Fact]
    public void AMerchantSellsOnlyWhatItBuysAndSettlesWhenNothingIsLeft()
    {
        var controller = _game.Boot();
        var tomato = WorldHarness.Crop("Tomato");
        var wheat = WorldHarness.Crop("Wheat");
        var merchant = new SceneObject("Merchant").AddComponent<Merchand>();
        // This merchant buys tomatoes only, so the wheat must stay untouched even though it was
        // added first and there is more of it.
        merchant.Crops.Add(tomato);
        controller.AddToInventory(wheat, 5, false);
        controller.AddToInventory(tomato, 1, false);

        // Null means the callback has not run yet, which a zero payment could not be told from
        // otherwise.
        HugeNumber? paid = null;
        Assert.Equal(new HugeNumber(5), controller.Sell(merchant, c => paid = c.Coins, merchant.Transform, 1f));
        Assert.Equal(5, controller.Inventory[wheat]);
        Assert.False(merchant.CanSellToThisMerchand());
        // The running total is back at 0 as soon as nothing this merchant buys is left, before the
        // callback has come.
        Assert.Equal(new HugeNumber(0), merchant.SoldAmount);
        Assert.Equal(new HugeNumber(0), controller.Sell(merchant, null, merchant.Transform, 1f));

        // The callback comes 0.6 s later, even with the time scale at 0.
        GameTime.TimeScale = 0f;
        WorldHarness.RunSeconds(_game, 0.55f);
        Assert.Null(paid);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.Equal(new HugeNumber(5), paid);
    }

    [Fact]
    public void PricesFollowTheLevelAndSpendingPaysWhatTheBalanceAllows()
    {
        var controller = _game.Boot();
        // The price is the value plus the extra times the level, with halves rounded to even.
        // Level 3 gives 3 + 1.5 = 4.5 and level 1 gives 3.5, and both become 4; rounding halves up
        // would make the first one 5.
        var crop = new CropData { DropValue = 3, LevelExtraValue = 0.5f };
        Assert.Equal(new HugeNumber(4), GameController.GetCropPriceAtLevel(crop, 3));
        Assert.Equal(new HugeNumber(4), GameController.GetCropPrice(crop, new Dictionary<CropData, int> { [crop] = 3 }));
        // Not produced anywhere: level 1.
        Assert.Equal(new HugeNumber(4), GameController.GetCropPrice(crop, null));

        controller.SetCurrency(7, 0);
        Assert.Equal(new HugeNumber(5), controller.SpendMoney(5));
        Assert.Equal(new HugeNumber(2), controller.CurrencyAmount);
        // SpendMoney returns what was really paid: asked for 10 with 2 left, it takes the 2 and
        // stops at zero, so a caller must use the result and not the amount asked for.
        Assert.Equal(new HugeNumber(2), controller.SpendMoney(10));
        Assert.Equal(new HugeNumber(0), controller.CurrencyAmount);
        Assert.Equal(new HugeNumber(0), controller.SpendMoney(1));
        Assert.Equal(new HugeNumber(0), controller.Save!.GameSave.Balance);
    }

    [Fact]
    public void TheInventoryKeepsZeroEntriesOnlyWhenAskedAndIsRestoredFromTheSave()
    {
        var controller = _game.Boot();
        var corn = WorldHarness.Crop("Corn");
        var milk = WorldHarness.Crop("Milk");
        // The last argument decides about zero: true leaves no entry and no row, false keeps an
        // entry of 0.
        controller.AddToInventory(corn, 0, true);
        Assert.False(controller.Inventory.ContainsKey(corn));
        Assert.False(UIController.Instance!.HasInventoryCell(corn));
        controller.AddToInventory(corn, 0, false);
        Assert.Equal(0, controller.Inventory[corn]);
        controller.AddToInventory(milk, 4, false);
        controller.UpdateCropsSave();
        // A name without a crop definition must be dropped on loading. Corn's zero entry does not
        // come back either, so the next boot restores milk alone.
        controller.Save!.GameSave.Crops.Add(new CropSave("NoSuchCrop", 9));
        controller.SaveGame();
        _game.Quit();

        // A new scene loads the definitions afresh; the restored entry is keyed by the new one.
        controller = _game.Boot();
        var restored = Assert.Single(controller.Inventory);
        Assert.Same(WorldHarness.Crop("Milk"), restored.Key);
        Assert.Equal(4, restored.Value);
    }
}
