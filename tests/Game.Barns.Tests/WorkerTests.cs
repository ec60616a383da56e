using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// Section 1's barn stands on parcel (4, 1) and is entered from (4, 0); its first worker serves the corn field pair
/// at (3, 0) and (3, 1). Frames of 0.1 s keep these long walks short to run.
/// </summary>
public sealed class WorkerTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static Barn Barn1 => WorldHarness.World.Sections[1].SectionBarn!;

    private void Run(Func<bool> until, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += 0.1f)
        {
            if (until()) return;
            Input.Advance();
            _game.Scene!.RunFrame(0.1f);
        }
        Assert.True(until(), $"not reached in {maxSeconds} s");
    }

    /// <summary>Boots with the way from the barn to the corn field open and the first worker hired.</summary>
    private WorkerController HireFirstWorker(int barnLevel = 0)
    {
        _game.Boot();
        WorldHarness.Parcel(4, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Unlock(true);
        WorldHarness.Parcel(3, 0).Init(true);
        WorldHarness.PlaceFarmer(_game, 20f);
        WorldHarness.HireFirstWorkers(barnLevel);
        return Barn1.Workers[0];
    }

    [Fact]
    public void AHiredWorkerFarmsItsFieldFillsItsPurseAndUnloadsIntoTheBarn()
    {
        var worker = HireFirstWorker();
        var corn = WorldHarness.Crop("Corn");
        Assert.True(worker.SceneObject.ActiveSelf);
        Assert.False(Barn1.Workers[1].SceneObject.ActiveSelf);
        Assert.Equal(1f, worker.BaseSpeed);
        Assert.True(worker.CanReachMasterField(Barn1));

        _game.Frame();
        Assert.Equal(WorkerController.StateMachine.JoiningField, worker.State);
        Assert.Equal(2, worker.PathPoints.Count);

        Run(() => worker.State == WorkerController.StateMachine.Cultivating, 60);
        var field = worker.GetMasterField(false)!;
        Assert.Same(WorldHarness.Parcel(3, 0).Field, field);

        // It seeds, waters and harvests until its purse is full, then heads for the barn with 50.
        Run(() => worker.State == WorkerController.StateMachine.JoiningBarn, 900);
        Assert.Equal(50, worker.Purse);
        Assert.Equal(Field.State.Null, worker.FieldTool);
        Assert.Equal(Barn1.DockingSpot!.Position, worker.PathPoints[^1]);

        Run(() => Barn1.GetStock(corn) > 0, 120);
        Assert.Equal(50, Barn1.GetStock(corn));
        Assert.Equal(0, worker.Purse);
        Assert.True(worker.IsTransfering);
        Run(() => worker.State != WorkerController.StateMachine.JoiningBarn, 2);
        Assert.False(worker.IsTransfering);
    }

    // Every section's barn stands at local (2, 1): open in the middle sections, bought with the land in the outer ones.
    // Its parcel is entered from the south only and links to nothing of the next section; its first worker, hired,
    // walks to the section's main field (local (1, 0)) and works it.
    [Theory]
    [InlineData(0, "Wheat", true)]
    [InlineData(1, "Corn", false)]
    [InlineData(2, "Tomato", false)]
    [InlineData(3, "Sunflower", false)]
    [InlineData(4, "Eggplant", true)]
    public void EverySectionsBarnIsEnteredFromTheSouthAndItsWorkerFarmsTheSectionsField(int section, string crop, bool boughtWithTheLand)
    {
        _game.Boot();
        int first = section * 3 - 1;
        var barnParcel = WorldHarness.Parcel(first + 2, 1);
        Assert.NotNull(barnParcel.Barn);
        Assert.Equal(boughtWithTheLand, barnParcel.IsLocked);
        // Like the other parcels of a later section, it waits for the section's entry.
        Assert.Equal(boughtWithTheLand && section > 0, barnParcel.ParcelDependencies.Contains(WorldHarness.Parcel(first, 0)));
        Assert.Equal(Barn.NB_WORKERS, barnParcel.Barn!.Workers.Count);
        Assert.All(barnParcel.Barn.Workers, w => Assert.Equal(section, w.Fields[0].ParentParcel!.SectionIndex));

        // The barn's parcel, its neighbours in the section, the main field and the way round to the north, all open;
        // the next section's parcel east of the barn too, when there is one.
        List<Parcel> open = [barnParcel, WorldHarness.Parcel(first + 2, 0), WorldHarness.Parcel(first + 1, 0), WorldHarness.Parcel(first + 1, 1),
                             WorldHarness.Parcel(first + 2, 2), WorldHarness.Parcel(first + 1, 2)];
        var east = WorldHarness.World.GetParcelAtPosition((first + 3) * Parcel.Size + 3f, 1 * Parcel.Size + 3f);
        Assert.Equal(section < 4, east != null);
        if (east != null) open.Add(east);
        foreach (var parcel in open.Where(p => p.IsLocked).ToList())
        {
            parcel.Unlock(true);
            parcel.Init(true);
        }
        var south = open[1];
        Assert.Equal([barnParcel], south.FindPathTo(barnParcel));
        Assert.Same(south, open[3].FindPathTo(barnParcel)![^2]);
        Assert.Same(south, open[4].FindPathTo(barnParcel)![^2]);
        // The next section's parcel east of the barn is no way in.
        if (east != null) Assert.Null(east.FindPathTo(barnParcel));

        var barn = WorldHarness.World.Sections[section].SectionBarn!;
        Assert.Same(barnParcel.Barn, barn);
        WorldHarness.PlaceFarmer(_game, (first + 1) * Parcel.Size + 3f);
        WorldHarness.HireFirstWorkers(0);
        var worker = barn.Workers[0];
        Assert.Equal(crop, worker.Crop!.cropName);
        Assert.True(worker.CanReachMasterField(barn));
        Run(() => worker.State == WorkerController.StateMachine.Cultivating, 60);
        Assert.Same(open[2].Field, worker.GetMasterField(false));
    }

    [Fact]
    public void AWorkerWhoseBarnIsFullWaitsAtItsFieldAndResumesOnceTheFarmerEmptiesIt()
    {
        var worker = HireFirstWorker();
        var corn = WorldHarness.Crop("Corn");
        Barn1.AddToBarn(corn, Barn1.Capacity);

        Run(() => worker.State == WorkerController.StateMachine.WaitingForInput, 60);
        Assert.True(worker.IsBarnFull);
        Assert.False(worker.IsShowingBubble);
        var farmer = PlayerController.Instance!;
        StartupHarness.Controller.PlaceFarmer(worker.Transform.Position.x + 2f, worker.Transform.Position.z);
        Run(() => worker.IsShowingBubble, 1);
        Assert.Equal(LocalizationManager.Instance!.Localize("MyBarnIsFull"), MerchandBubble.Instance!.MessageText!.Text);

        Barn1.TransferToPlayer(null);
        Run(() => !Barn1.IsTransferingToPlayer, 2);
        Assert.False(worker.IsBarnFull);
        Assert.NotEqual(WorkerController.StateMachine.WaitingForInput, worker.State);
        Assert.NotNull(farmer);
    }

    [Fact]
    public void APurseOverItsCapacityIsCappedAndAWorkerOnTheBarnsParcelUnloadsAtOnce()
    {
        var worker = HireFirstWorker();
        var corn = WorldHarness.Crop("Corn");
        // Still on the barn's parcel.
        worker.IncreasePurseQuantity(60);
        Assert.Equal(50, worker.Purse);
        Assert.Equal(WorkerController.StateMachine.JoiningBarn, worker.State);
        Assert.Empty(worker.PathPoints);
        _game.Frame();
        Assert.Equal(50, Barn1.GetStock(corn));
        // A second unloading request during the first is ignored.
        worker.TransferToBarn(true);
        Assert.Equal(50, Barn1.GetStock(corn));
        WorldHarness.RunSeconds(_game, 1.3f);
        Assert.False(worker.IsTransfering);
        Assert.Contains(worker.State, new[] { WorkerController.StateMachine.Idle, WorkerController.StateMachine.JoiningField });
    }

    [Fact]
    public void TheBarnsStockSurvivesARestartAndTheTimeAwayFillsIt()
    {
        HireFirstWorker();
        var corn = WorldHarness.Crop("Corn");
        Barn1.AddToBarn(corn, 30);
        _game.Quit();
        _game.Clock.Advance(TimeSpan.FromMinutes(3));
        _game.Boot();
        corn = WorldHarness.Crop("Corn");
        // 30 kept, and three minutes at 20 a minute.
        Assert.Equal(90, Barn1.GetStock(corn));
    }

    [Theory]
    [InlineData(false, "B")]
    [InlineData(true, "A")]
    [InlineData(false, "straight")]
    public void TheWorkerHeadsForTheFarthestCellThroughTheCornerWhoseCellStillNeedsTheWork(bool cornerANeedsWork, string expected)
    {
        var worker = HireFirstWorker();
        var field = worker.GetMasterField(true)!;
        var cells = field.FieldCells;
        float minX = cells.Min(c => c.Transform.Position.x), maxX = cells.Max(c => c.Transform.Position.x);
        float minZ = cells.Min(c => c.Transform.Position.z), maxZ = cells.Max(c => c.Transform.Position.z);
        FieldCell At(float x, float z) => cells.Single(c => MathF.Abs(c.Transform.Position.x - x) < 0.01f && MathF.Abs(c.Transform.Position.z - z) < 0.01f);
        var work = field.FieldState;
        var done = Field.Next(work);
        // Only the far corner (and, when asked, corner A) still needs the field's work.
        foreach (var cell in cells) cell.ChangeState(done, false, false, null, true, true);
        var target = At(maxX, maxZ);
        target.ChangeState(work, false, false, null, true, true);
        if (cornerANeedsWork) At(maxX, minZ).ChangeState(work, false, false, null, true, true);
        // The worker stands on the near corner's cell, or (straight) on the far cell's row outside the field.
        var start = expected == "straight" ? new Vector3(minX - 3f, 0f, maxZ) : new Vector3(minX, 0f, minZ);
        worker.Transform.Position = start;

        worker.JoinFarthestFieldCell();

        var p = target.Transform.Position;
        Assert.Equal(p, worker.NextTargetPos);
        var corner = expected switch { "A" => new Vector3(maxX, 0f, minZ), "B" => new Vector3(minX, 0f, maxZ), _ => p };
        var t = worker.TargetPos!.Value;
        Assert.InRange(t.x, corner.x - 0.21f, corner.x + 0.21f);
        Assert.InRange(t.z, corner.z - 0.21f, corner.z + 0.21f);
    }
}
