using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The road of one harvest, played with the simulated finger alone on the real farm: seed, water and harvest the start
/// field, pick up the crop, sell it at the grain merchant, and pay off the parcel north of the field.
/// </summary>
public sealed class HarvestRoadTests : PlayingFarm
{
    private static readonly string[] Started = ["GameLaunched", "Session:GameInitialized"];

    /// <summary>Walks the field's rows back and forth until it leaves <paramref name="state"/>.</summary>
    private void WorkUntilFieldLeaves(Field field, Field.State state)
    {
        _driver.TapToolButton();
        Assert.Equal(state, FarmerDriver.Farmer.FieldTool);
        for (int pass = 0; pass < 12 && field.FieldState == state; pass++)
        {
            float z = 1f + pass % 5;
            float x = pass % 2 == 0 ? 5.3f : 0.7f;
            _driver.WalkTo(x, z, 0.3f);
            if (field.FieldState != state) break;
        }
        Assert.True(field.FieldState != state, $"{field.GetIncompleteCells()} cells still in {state}");
        // Off the stage it was holding the tool for, the farmer drops it in the same frame.
        _game.Frame();
        Assert.Equal(Field.State.Null, FarmerDriver.Farmer.FieldTool);
    }

    [Fact]
    public void SeedWaterHarvestPickUpSellAndPayOffAParcel()
    {
        var wheat = WorldHarness.Crop("Wheat");
        var field = WorldHarness.Parcel(0, 0).Field!;
        var merchant = SceneObject.Find("GrainMerchant")!.GetComponent<Merchand>()!;
        Assert.Equal(Field.State.Seed, field.FieldState);
        Assert.Equal(new HugeNumber(7), Controller.CurrencyAmount);

        // 1. Work the field through its three stages, each tool taken from its button.
        _driver.WalkTo(3f, 1f);
        _game.Frame();
        Assert.Equal((int)Field.State.Seed, ToolBox.Instance!.OfferedTool);
        WorkUntilFieldLeaves(field, Field.State.Seed);
        Assert.Equal(Field.State.Water, field.FieldState);
        WorkUntilFieldLeaves(field, Field.State.Water);
        Assert.Equal(Field.State.Harvest, field.FieldState);
        Assert.False(Controller.Inventory.ContainsKey(wheat));
        WorkUntilFieldLeaves(field, Field.State.Harvest);
        Assert.Equal(Field.State.Seed, field.FieldState);
        Assert.Equal(Started, _game.GameEvents);

        // 2. The pickups land and collect themselves into the inventory, and the document follows.
        WorldHarness.RunSeconds(_game, 2f);
        int harvested = Controller.Inventory[wheat];
        Assert.True(harvested >= 20, $"harvested {harvested}");
        Assert.Equal(harvested, Controller.Save!.GameSave.Crops.Single(c => c.Name == wheat.cropName).Amount);

        // 3. At the merchant the whole stock goes, a batch a frame; the coins come 2.6 to 2.8 s after each batch.
        var expectedGain = new HugeNumber(harvested) * GameController.GetCropPrice(wheat, null) * new HugeNumber(Controller.CatCoinMultiplier);
        _driver.WalkTo(merchant.Transform.Position.x + 1.5f, merchant.Transform.Position.z - 0.5f, 0.3f);
        _game.RunUntil(() => !Controller.Inventory.ContainsKey(wheat), _game.FramesRun + 120);
        Assert.Equal(0, Controller.Save.GameSave.Crops.Single(c => c.Name == wheat.cropName).Amount);
        Assert.Equal("+" + expectedGain.ToString(1, true), merchant.LastAnnouncedText);
        Assert.Equal(new HugeNumber(7), Controller.CurrencyAmount);
        WorldHarness.RunSeconds(_game, 3f);
        var afterSale = Controller.CurrencyAmount;
        Assert.Equal(new HugeNumber(7) + expectedGain, afterSale);
        Assert.Equal(afterSale, Controller.Save.GameSave.Balance);
        Assert.Equal(Started, _game.GameEvents);

        // 4. Standing on the locked parcel north of the field streams coins into it until it opens; the game saves.
        var parcel = WorldHarness.Parcel(0, 1);
        Assert.True(parcel.IsLocked);
        double price = parcel.UnlockPrice.ToLossyDouble();
        Assert.True(afterSale.ToLossyDouble() >= price, $"sold {afterSale} for a price of {price}");
        _driver.WalkTo(3f, 9f, 0.3f);
        _game.RunUntil(() => !parcel.IsLocked, _game.FramesRun + 900);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Equal(afterSale.ToLossyDouble() - price, Controller.CurrencyAmount.ToLossyDouble(), 6);
        var saved = StartupHarness.ReadSavedRecord();
        Assert.Contains(parcel.Index, saved.UnlockedParcels);
        Assert.Equal(Controller.CurrencyAmount.ToLossyDouble(), saved.Balance.ToLossyDouble(), 6);
        Assert.Equal(0, saved.Crops.Single(c => c.Name == wheat.cropName).Amount);
        Assert.Equal(Started.Append("Unlock:" + wheat.TrackingName + ":0_1"), _game.GameEvents);
    }
}
