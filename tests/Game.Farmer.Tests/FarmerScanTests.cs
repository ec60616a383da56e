using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>The farmer's per-frame scan: which objects around it are touched, worked or offered, by layer and reach.</summary>
public sealed class FarmerScanTests : PlayingFarm
{
    private static readonly Vector3 Clear = new(3f, 0f, -15f);

    /// <summary>Puts the farmer at a point, facing north (+z), and runs a frame.</summary>
    private void Stand(float x, float z)
    {
        StartupHarness.Controller.PlaceFarmer(x, z);
        Farmer.VisualRoot!.Rotation = Quaternion.identity;
        _game.Frame();
    }

    [Theory]
    // Proximity contacts: 1.25 units around the farmer on the contact layers, the contract found up the parents.
    [InlineData("Interaction", 1.2f, 0f, false, true)]
    [InlineData("Interaction", 1.0f, 0f, true, true)]
    [InlineData("Interaction", 1.5f, 0f, false, false)]
    [InlineData("Animal", 0f, -1.2f, false, true)]
    [InlineData("LockedParcel", -1.2f, 0f, false, true)]
    [InlineData("Default", 0.5f, 0f, false, false)]
    // Detection: only what lies in the tool volume (the boosted seed sphere, 2 ahead, radius 1.8) is touched.
    [InlineData("Detection", 0f, 2f, false, true)]
    [InlineData("Detection", 0f, 3.7f, false, true)]
    [InlineData("Detection", 0f, 4.1f, false, false)]
    [InlineData("Detection", 0f, -1f, false, false)]
    // Parents are not searched in the tool volume.
    [InlineData("Detection", 0f, 2f, true, false)]
    public void ObjectsAroundTheFarmerAreTouchedOncePerFrameByLayerAndReach(string layer, float dx, float dz, bool onParent, bool touched)
    {
        Stand(Clear.x, Clear.z);
        var recorder = ContactRecorder.Place(layer, Clear + new Vector3(dx, 0.3f, dz), onParent);
        for (int i = 0; i < 10; i++) _game.Frame();
        Assert.Equal(touched ? 10 : 0, recorder.Contacts);
    }

    [Theory]
    // The field's cells run from 0.5 to 5.5 in x and z on the parcel at (3, 3); the selection reach is 1.5.
    [InlineData(3f, 3f, 0)]
    [InlineData(3f, -0.9f, 0)]
    [InlineData(3f, -1.1f, null)]
    [InlineData(-0.9f, 3f, 0)]
    [InlineData(-1.1f, 3f, null)]
    public void StandingAtAFieldOffersTheToolOfItsState(float x, float z, int? offered)
    {
        Stand(x, z);
        _game.Frame();
        Assert.Equal(offered != null, Farmer.CurrentField != null);
        Assert.Equal(offered, ToolBox.Instance!.OfferedTool);
    }

    [Fact]
    public void AFieldMovingOnUnderTheStandingFarmerOffersTheToolOfItsNewState()
    {
        Stand(3f, 3f);
        _game.Frame();
        Assert.Equal((int)Field.State.Seed, ToolBox.Instance!.OfferedTool);
        // Another hand (a worker, the rain) finishes the step while the farmer stands there with the offer showing.
        var field = Farmer.CurrentField!;
        field.CompleteState(Field.State.Seed, true);
        Assert.Equal(Field.State.Water, field.FieldState);
        _game.Frame();
        Assert.Equal((int)Field.State.Water, ToolBox.Instance.OfferedTool);
        Assert.Single(ToolBox.Instance.InteractionButtons, b => b.IsAlive);
        _driver.TapToolButton();
        Assert.Equal(Field.State.Water, Farmer.FieldTool);
    }

    [Fact]
    public void TheToolIsTakenOnlyByTheButtonAndDroppedOnLeavingTheField()
    {
        Stand(3f, 3f);
        _game.Frame();
        Assert.Equal(Field.State.Null, Farmer.FieldTool);
        _driver.TapToolButton();
        Assert.Equal(Field.State.Seed, Farmer.FieldTool);
        Assert.True(Farmer.IsWorking);
        Assert.Null(ToolBox.Instance!.OfferedTool);
        // Working cells slows the walk to 0.4 of it.
        Assert.Equal(0.4f, Farmer.CurrentSpeedMultiplier, 3);
        Stand(Clear.x, Clear.z);
        Assert.Equal(Field.State.Null, Farmer.FieldTool);
        Assert.Null(Farmer.CurrentField);
        Assert.Equal(1f, Farmer.CurrentSpeedMultiplier);
    }

    [Fact]
    public void AMerchantShowsItsPricesWithNothingToSellAndSellsWhatItBuys()
    {
        var merchant = SceneObject.Find("GrainMerchant")!.GetComponent<Merchand>()!;
        var bubble = MerchandBubble.Instance!;
        var wheat = WorldHarness.Crop("Wheat");
        var tomato = WorldHarness.Crop("Tomato");
        StartupHarness.Controller.AddToInventory(tomato, 5, false);

        Stand(merchant.Transform.Position.x, merchant.Transform.Position.z - 1.5f);
        Assert.Same(merchant.Transform, bubble.Target);
        Assert.Equal(5, StartupHarness.Controller.Inventory[tomato]);

        // A batch a frame: 5, 4, 3, ... of the 20 held.
        StartupHarness.Controller.AddToInventory(wheat, 20, false);
        _game.Frame();
        Assert.Equal(15, StartupHarness.Controller.Inventory[wheat]);
        _game.RunUntil(() => !StartupHarness.Controller.Inventory.ContainsKey(wheat), _game.FramesRun + 10);
        Assert.Null(bubble.Target);
        Assert.True(merchant.IsDancing);
        Assert.Equal(5, StartupHarness.Controller.Inventory[tomato]);

        // Nothing more to sell: no prices for 2.5 s after the sale.
        WorldHarness.RunSeconds(_game, 2.4f);
        Assert.Null(bubble.Target);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.Same(merchant.Transform, bubble.Target);

        // Leaving: the prices stay 1 s more.
        Stand(Clear.x, Clear.z);
        WorldHarness.RunSeconds(_game, 0.9f);
        Assert.Same(merchant.Transform, bubble.Target);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.Null(bubble.Target);
    }
}
