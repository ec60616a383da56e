using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The barns of the Farm scene: section 1's barn stands on parcel (4, 1) and is entered from (4, 0), locked at start;
/// its first and third workers serve the corn field at (3, 0), its second the sugar cane field at (2, -1).
/// </summary>
public sealed class BarnTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static Barn Barn1 => WorldHarness.World.Sections[1].SectionBarn!;

    [Fact]
    public void TheUpgradeSquashLeavesTheBuildingItsSize()
    {
        _game.Boot();
        var walls = Barn1.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.Name == "Planks");
        Vector3 before = walls.WorldBounds.Size;
        Barn1.UpgradeBought(0);
        for (int i = 0; i < 240; i++) _game.Frame();
        Vector3 after = walls.WorldBounds.Size;
        Assert.Equal(before.x, after.x, 2);
        Assert.Equal(before.y, after.y, 2);
        Assert.InRange(after.x, 3.9f, 4.1f);
    }

    [Theory]
    [InlineData(0, 100, 150)]
    [InlineData(1, 199, 298)]
    [InlineData(10, 1090, 1635)]
    [InlineData(50, 5050, 7575)]
    [InlineData(99, 9901, 14851)]
    public void CapacityFollowsTheLevelCurveTimesTheParrot(int level, int atLevel, int capacity)
    {
        _game.Boot();
        Assert.Equal(atLevel, Barn.GetCapacityAtLevel(level));
        Barn1.Save!.BarnUpgrade = level;
        Barn1.RefreshUpgrades();
        Assert.Equal(capacity, Barn1.Capacity);
    }

    [Theory]
    [InlineData(0, 1f, 20f)]
    [InlineData(1, 1.025f, 21.5f)]
    [InlineData(5, 1.125f, 27.5f)]
    [InlineData(10, 1.25f, 35f)]
    [InlineData(19, 1.475f, 48.5f)]
    public void WorkerSpeedAndFillRateFollowTheirCurves(int level, float speed, float fill)
    {
        _game.Boot();
        Assert.Equal(speed, Barn.GetWorkerSpeedCapacityAtLevel(level, 2), 4);
        var worker = Barn1.Workers[0];
        worker.Level = level;
        Assert.Equal(fill, worker.GetFillPerMinute(), 4);
    }

    [Fact]
    public void TuningsOfZeroDivideNothing()
    {
        var controller = _game.Boot();
        controller.BarnNbUpgrades = 0;
        controller.WorkersNbUpgrades = 0;
        Assert.Equal(controller.BarnMaxCapacity, Barn.GetCapacityAtLevel(0));
        Assert.Equal(controller.WorkerSpeedMax, Barn.GetWorkerSpeedCapacityAtLevel(0));

        // A worker that fills nothing gives no time; the barn is not "ready" at some impossible date.
        controller.WorkerFillSpeedMin = 0;
        controller.WorkerFillSpeedMax = 0;
        WorldHarness.HireFirstWorkers(0);
        Assert.Null(Barn1.GetETA());
        Assert.Equal(0f, Barn1.GetActualFullnessRatio());
    }

    [Fact]
    public void StockIsCappedKeptPerCropInOrderAndSavedAtTheNextSave()
    {
        _game.Boot();
        var barn = Barn1;
        var corn = WorldHarness.Crop("Corn");
        var cane = WorldHarness.Crop("SugarCane");
        Assert.Equal([corn, cane], barn.StockCrops);
        Assert.Null(barn.GetETA());
        Assert.Equal(-1f, barn.GetActualFullnessRatio());

        // No hired worker of the crop: ignored.
        barn.AddToBarn(corn, 10);
        Assert.Equal(0, barn.GetStock(corn));
        Assert.True(barn.IsEmpty);

        WorldHarness.HireFirstWorkers(0);
        barn.AddToBarn(corn, 200);
        barn.AddToBarn(corn, 0);
        barn.AddToBarn(WorldHarness.Crop("Wheat"), 5);
        Assert.Equal(150, barn.GetStock(corn));
        Assert.False(barn.IsEmpty);
        // A full stock estimates now; the mean fullness counts hired slots only.
        Assert.True(barn.GetETA() <= WallClock.Now);
        Assert.Equal(1f, barn.GetActualFullnessRatio());
        // Two of four bags: half the room of the two crops is filled.
        Assert.Equal(2, barn.VisibleBags);

        _game.Quit();
        var saved = StartupHarness.ReadSavedRecord().GetBarnSave("Barn_1", false)!;
        Assert.Equal([150, 0, 0], saved.Crops);
        Assert.Equal([0, -1, -1], saved.WorkersUpgradesIndexes);
        _game.Boot();
        // Crop definitions are loaded again with the scene.
        corn = WorldHarness.Crop("Corn");
        Assert.Equal(150, Barn1.GetStock(corn));
        Assert.False(Barn1.IsEmpty);
    }

    [Theory]
    [InlineData(5, true, 5, 6, 0)]
    [InlineData(5, false, 5, 5, 1)]
    [InlineData(1, false, 1, 0, 1)]
    [InlineData(100, true, -1, 130, 0)]
    public void TheTransferThrowsAtMostFourteenPickupsAndCreditsWithTheDogsBonusLater(int stock, bool hasCell, int pickups, int later, int atOnce)
    {
        var controller = _game.Boot();
        WorldHarness.HireFirstWorkers(0);
        var corn = WorldHarness.Crop("Corn");
        if (hasCell)
        {
            controller.AddToInventory(corn, 1, false);
        }
        Assert.Equal(hasCell, UIController.Instance!.HasInventoryCell(corn));
        int before = controller.Inventory.GetValueOrDefault(corn);
        Barn1.AddToBarn(corn, stock);
        int pooledIdle = controller.SpriteDropsPool!.IdleCount;
        var dog = controller.GetPet("Dog");
        Assert.NotNull(dog);
        int celebrations = dog!.Celebrations;

        Barn1.TransferToPlayer(null);
        Assert.Equal(before + atOnce, controller.Inventory.GetValueOrDefault(corn));
        Assert.Equal(0, Barn1.GetStock(corn));
        int thrown = pooledIdle - controller.SpriteDropsPool.IdleCount;
        if (pickups >= 0) Assert.Equal(pickups, thrown);
        else Assert.InRange(thrown, 8, 14);
        Assert.True(Barn1.IsTransferingToPlayer);

        WorldHarness.RunSeconds(_game, 1.45f);
        Assert.Equal(before + atOnce, controller.Inventory.GetValueOrDefault(corn));
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.Equal(before + atOnce + later, controller.Inventory.GetValueOrDefault(corn));
        Assert.False(Barn1.IsTransferingToPlayer);
        Assert.True(Barn1.IsEmpty);
        // The dog shows its bonus once the farmer has emptied the barn.
        Assert.Equal(celebrations + 1, dog.Celebrations);
        // The pickups went back to their pool.
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Equal(pooledIdle, controller.SpriteDropsPool.IdleCount);
    }

    // A save taken while the pickups fly, or after their credit, then a kill: the transfer is kept once, as landed
    // (the stock gone, the credit with the Dog's bonus in the inventory). Units a worker adds meanwhile stay in the barn.
    [Theory]
    [InlineData(true, 0.5f, 0, 0, 6)]
    [InlineData(false, 0.5f, 0, 0, 6)]
    [InlineData(true, 0.5f, 3, 3, 6)]
    [InlineData(true, 1.6f, 0, 0, 6)]
    [InlineData(false, 1.6f, 0, 0, 6)]
    [InlineData(true, 1.6f, 3, 3, 6)]
    public void ASaveDuringTheTransferKeepsEveryUnitOverAKill(bool hasCell, float savedAfter, int refill, int stockAfter, int inventoryGain)
    {
        var controller = _game.Boot();
        WorldHarness.HireFirstWorkers(0);
        var corn = WorldHarness.Crop("Corn");
        if (hasCell)
        {
            controller.AddToInventory(corn, 1, false);
            controller.UpdateCropsSave();
        }
        int before = controller.Inventory.GetValueOrDefault(corn);
        Barn1.AddToBarn(corn, 5);

        Barn1.TransferToPlayer(null);
        Barn1.AddToBarn(corn, refill);
        WorldHarness.RunSeconds(_game, savedAfter);
        controller.SaveGame();
        _game.Kill();

        controller = _game.Boot();
        corn = WorldHarness.Crop("Corn");
        Assert.Equal(stockAfter, Barn1.GetStock(corn));
        Assert.Equal(before + inventoryGain, controller.Inventory.GetValueOrDefault(corn));
    }

    [Fact]
    public void TheVisitNeedsTheSouthernParcelUnlockedTransfersStockAndOtherwiseOpensThePopup()
    {
        var controller = _game.Boot();
        WorldHarness.HireFirstWorkers(0);
        var corn = WorldHarness.Crop("Corn");
        Barn1.AddToBarn(corn, 5);
        var farmer = PlayerController.Instance!.SceneObject;

        // The corn field south of the barn is still locked.
        Barn1.Interact(farmer);
        Assert.False(Barn1.IsTransferingToPlayer);

        WorldHarness.Parcel(4, 0).Unlock(true);
        // Not the farmer: nothing.
        Barn1.Interact(Barn1.Workers[0].SceneObject);
        Assert.False(Barn1.IsTransferingToPlayer);
        Barn1.Interact(farmer);
        Assert.True(Barn1.IsTransferingToPlayer);
        var popup = Barn1.Popup!;
        Assert.False(popup.IsOpened);

        // Staying on, the pop-up opens once the barn is empty, and closes 0.5 s after the last touch.
        WorldHarness.RunSeconds(_game, 1.6f, () => Barn1.Interact(farmer));
        Assert.True(popup.IsOpened);
        Assert.Same(Barn1, popup.Barn);
        WorldHarness.RunSeconds(_game, 0.45f);
        Assert.True(popup.IsOpened);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.False(popup.IsOpened);

        // Closed by its cross, it stays closed while the farmer stays, and comes back after one frame away.
        Barn1.Interact(farmer);
        Assert.True(popup.IsOpened);
        popup.OnCloseButtonClicked();
        WorldHarness.RunSeconds(_game, 0.3f, () => Barn1.Interact(farmer));
        Assert.False(popup.IsOpened);
        _game.Frame();
        _game.Frame();
        Barn1.Interact(farmer);
        Assert.True(popup.IsOpened);
        Assert.NotNull(controller);
    }
}
