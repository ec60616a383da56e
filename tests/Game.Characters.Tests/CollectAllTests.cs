using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The farm-wide operations of the game controller on the booted Farm scene: readiness, collecting every animal, barn
/// and tree at once, and when they will all be ready again. Sections 1 to 3 have open barns at start; the first and
/// last sections' barns are bought with their land.
/// </summary>
public sealed class CollectAllTests : IDisposable
{
    private readonly StartupHarness _game = new() { FreezeFarmer = true };

    public void Dispose() => _game.Dispose();

    private static GameController Controller => StartupHarness.Controller;

    private static CropData Crop(string name) => new() { cropName = name };

    /// <summary>(units per pickup, pickups) of one crop's plan, by units.</summary>
    private static string Split(IEnumerable<GameController.TreePickup> pickups) =>
        string.Join(" + ", pickups.GroupBy(p => p.Units).OrderByDescending(g => g.Key).Select(g => $"{g.Count()}x{g.Key}"));

    [Theory]
    [InlineData(1, "1x1", -0.05f)]
    [InlineData(5, "5x1", 0.15f)]
    [InlineData(19, "19x1", 0.85f)]
    [InlineData(20, "20x1", 0.9f)]
    [InlineData(47, "20x2 + 7x1", 1.25f)]
    [InlineData(400, "20x20", 0.9f)]
    [InlineData(419, "20x20 + 19x1", 1.85f)]
    public void TreeFruitLeavesInAtMostTwentyBigPickupsThatCarryEveryUnit(int fruits, string split, float end)
    {
        var plan = GameController.PlanTreePickups([(Crop("Apple"), fruits)], out float d);
        Assert.Equal(split, Split(plan));
        Assert.Equal(fruits, plan.Sum(p => p.Units));
        Assert.Equal(end, d, 4);
        // Both series start at once and leave 0.05 s apart.
        Assert.Equal(0f, plan.Min(p => p.Delay));
        Assert.Equal((Math.Min(fruits, 20) - 1) * 0.05f, plan.Max(p => p.Delay), 4);
    }

    [Fact]
    public void TwoCropsOfFiveFruitsOverlapAndTheirTreesAreEmptiedIntoTheInventory()
    {
        _game.Boot();
        WorldHarness.World.UnlockAll();
        WorldHarness.RunSeconds(_game, 2f);
        var trees = SceneObject.FindObjectsOfType<Tree>(includeInactive: true);
        var apple = trees.Single(t => t.Data?.cropName == "Apple" && t.Parcel?.SectionIndex == 0);
        var orange = trees.Single(t => t.Data?.cropName == "Orange" && t.Parcel != null);
        foreach (var tree in trees)
        {
            tree.FruitsRatio = tree == apple || tree == orange ? 0.55f : 0f;
            tree.UpdateFruits(true);
        }
        Assert.Equal(5, apple.TheoricalNbFruits);
        Assert.True(Controller.AreTreesReady());

        var plan = GameController.PlanTreePickups([(apple.Data!, 5), (orange.Data!, 5)], out float planned);
        Assert.Equal([0f, 0.05f, 0.1f, 0.15f, 0.2f], plan.Where(p => p.Crop == apple.Data).Select(p => MathF.Round(p.Delay, 3)));
        Assert.Equal([0.15f, 0.2f, 0.25f, 0.3f, 0.35f], plan.Where(p => p.Crop == orange.Data).Select(p => MathF.Round(p.Delay, 3)));
        Assert.Equal(0.3f, planned, 4);

        int apples = Controller.Inventory.GetValueOrDefault(apple.Data!), oranges = Controller.Inventory.GetValueOrDefault(orange.Data!);
        float d = Controller.CollectAllTrees(PlayerController.Instance!.Transform);
        Assert.Equal(0.3f, d, 4);
        Assert.Equal(0, apple.CurrentFruitNumber);
        Assert.False(Controller.AreTreesReady());
        // Every pickup has landed and collected itself: 0.35 s to leave, about a second of flight, 0.2 s to collect.
        WorldHarness.RunSeconds(_game, 2.5f);
        Assert.Equal(apples + 5, Controller.Inventory.GetValueOrDefault(apple.Data!));
        Assert.Equal(oranges + 5, Controller.Inventory.GetValueOrDefault(orange.Data!));
    }

    [Fact]
    public void BarnsAreEmptiedOneASecondAfterTheirSleepingSectionsAreCredited()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        // Sections 2 and 3 sleep while the farmer is in section 0; ten minutes pass.
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("0,1", WorldHarness.AwakeSections());
        Assert.Equal(0, WorldHarness.BarnStock(3));
        // Not credited yet, so nothing to collect.
        Assert.False(Controller.AreBarnsCollectible());

        var barns = new[] { 1, 2, 3 }.Select(s => WorldHarness.World.Sections[s].SectionBarn!).ToArray();
        float d = Controller.CollectAllBarns(null);
        Assert.Equal(3f, d);
        Assert.Null(WorldHarness.World.Sections[0].SectionBarn);
        // The sleeping barns were credited before any transfer: 10 minutes at 20 a minute.
        Assert.Equal(200, WorldHarness.BarnStock(3));

        var started = new float?[3];
        float t = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            _game.Frame();
            t += 1 / 60f;
            for (int i = 0; i < 3; i++)
                if (started[i] == null && barns[i].IsTransferingToPlayer) started[i] = t;
        }
        Assert.All(started, s => Assert.NotNull(s));
        Assert.InRange(started[0]!.Value, 0f, 0.05f);
        Assert.InRange(started[1]!.Value, 0.99f, 1.05f);
        Assert.InRange(started[2]!.Value, 1.99f, 2.05f);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Equal(0, WorldHarness.BarnStock(3));
        Assert.True(Controller.Inventory.GetValueOrDefault(barns[2].Workers[0].Crop!) >= 259);
    }

    [Fact]
    public void AFarmWithNothingOpenIsNeverReadyAndGivesNoEstimate()
    {
        _game.Boot();
        // At start only the wheat field and the first stall are open: no animal, no tree, barns without workers.
        Assert.False(Controller.AreAnimalsReady());
        Assert.False(Controller.AreTreesReady());
        Assert.False(Controller.AreBarnsCollectible());
        Assert.Null(Controller.GetAnimalsETA());
        Assert.Null(Controller.GetTreesETA());
        Assert.Null(Controller.GetBarnsETA());
        Assert.Equal(0f, Controller.CollectAllTrees(null));
        Controller.CollectAllAnimals(null);
        Controller.ComputeStuffETA();
        Assert.True(_game.Logged("Animals ready ETA : "));
    }

    // A sleeping section's tree shows what it bore when the section fell asleep; what it has grown since is counted
    // before it is emptied, so every tree gives what it is due.
    [Fact]
    public void TheTreesOfSleepingSectionsGiveWhatTheyGrewWhileAsleep()
    {
        _game.Boot();
        WorldHarness.World.UnlockAll();
        // At the west end of the farm: only the first two sections are awake.
        Controller.PlaceFarmer(-3f, 7.6f);
        WorldHarness.RunSeconds(_game, 2f);
        var trees = WorldHarness.World.Sections.SelectMany(s => s.UnlockedParcels).Select(p => p.Tree).OfType<Tree>().ToList();
        foreach (var tree in trees)
        {
            tree.FruitsRatio = 0f;
            tree.UpdateFruits(true);
        }
        var sleeping = trees.Where(t => !t.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(sleeping);
        _game.Clock.Advance(trees.Max(t => t.Data!.DropGenericTime));
        _game.Frame();
        Assert.All(sleeping, t => Assert.Equal(0, t.CurrentFruitNumber));
        Assert.All(trees, t => Assert.Equal(t.Fruits.Length, t.TheoricalNbFruits));
        var due = trees.GroupBy(t => t.Data!).ToDictionary(g => g.Key, g => g.Sum(t => t.Fruits.Length));
        var held = due.Keys.ToDictionary(c => c, c => Controller.Inventory.GetValueOrDefault(c));

        Controller.CollectAllTrees(null);
        WorldHarness.RunSeconds(_game, 4f);
        Assert.Empty(Controller.CreditsInFlight);
        foreach (var (crop, n) in due) Assert.Equal(held[crop] + n, Controller.Inventory.GetValueOrDefault(crop));
        Assert.All(trees, t => Assert.Equal(0, t.TheoricalNbFruits));
    }

    [Fact]
    public void WithNothingReadyTheEstimatesAreTheLatestRefillOfEachKind()
    {
        _game.Boot();
        WorldHarness.World.UnlockAll();
        WorldHarness.RunSeconds(_game, 2f);
        WorldHarness.HireFirstWorkers();
        var now = WallClock.Now;
        // Everything collected now: animals and trees start over, the barns are empty.
        Controller.CollectAllAnimals(null);
        Controller.CollectAllTrees(null);
        Controller.CollectAllBarns(null);
        WorldHarness.RunSeconds(_game, 6f);
        Assert.False(Controller.AreAnimalsReady());
        Assert.False(Controller.AreTreesReady());

        var parcels = WorldHarness.World.Sections.SelectMany(s => s.UnlockedParcels).ToList();
        var animals = parcels.Select(p => p.Animal).OfType<AnimalController>().Where(a => a.Loot != null).ToList();
        var trees = parcels.Select(p => p.Tree).OfType<Tree>().ToList();
        Assert.NotEmpty(animals);
        Assert.NotEmpty(trees);
        Assert.Equal(animals.Max(a => a.LastCollected.AddSeconds(a.Loot!.DropGenericTime)), Controller.GetAnimalsETA());
        Assert.Equal(trees.Max(t => t.GetETA()), Controller.GetTreesETA());
        Assert.True(Controller.GetTreesETA() > now);
        var barnEta = Controller.GetBarnsETA();
        Assert.NotNull(barnEta);
        Assert.Equal(WorldHarness.World.Sections.Select(s => s.SectionBarn).OfType<Barn>().Max(b => b.GetETA()), barnEta);
        Assert.True(barnEta > WallClock.Now);
    }

    [Fact]
    public void TheBarnCommandsActOnEverySectionBarn()
    {
        _game.Boot();
        Controller.MaxAllBarns();
        var barn = WorldHarness.World.Sections[2].SectionBarn!;
        Assert.Equal(Controller.BarnNbUpgrades - 1, barn.Save!.BarnUpgrade);
        Assert.All(barn.Save.WorkersUpgradesIndexes, level => Assert.Equal(Controller.WorkersNbUpgrades - 1, level));
        barn.RootMesh!.Mesh = barn.NormalBarn;
        Controller.ApplyBigBarns(true);
        Assert.Same(barn.BigBarn, barn.RootMesh.Mesh);

        // Cleaning the farmer's section sets its fields back to seed; the other sections keep their crops.
        WorldHarness.World.UnlockAll();
        WorldHarness.RunSeconds(_game, 2f);
        WorldHarness.World.GrowAllFields();
        var cells = SceneObject.FindObjectsOfType<FieldCell>(includeInactive: true);
        int section0 = WorldHarness.World.GetSectionIndexForX(PlayerController.Instance!.Transform.Position.x);
        var inSection = cells.Where(c => WorldHarness.World.GetSectionIndexForX(c.Transform.Position.x) == section0).ToList();
        Assert.Contains(inSection, c => c.CurrentState != Field.State.Seed);
        Controller.CleanSection();
        Assert.All(inSection, c => Assert.Equal(Field.State.Seed, c.CurrentState));
        Assert.Contains(cells.Except(inSection), c => c.CurrentState != Field.State.Seed);
    }
}
