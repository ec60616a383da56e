using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The Farm scene has five sections starting at x = -6, 12, 30, 48 and 66; sections 1 to 3 have a barn whose first
/// worker, once hired (level 0), fills 20 units a minute. The farmer starts at x = 3, so sections 2 to 4 sleep.
/// </summary>
public sealed class WorldSectionTests : IDisposable
{
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(-100f, 0, "0,1")]
    [InlineData(-6f, 0, "0,1")]
    [InlineData(11.99f, 0, "0,1")]
    [InlineData(12f, 1, "0,1,2")]
    [InlineData(29.99f, 1, "0,1,2")]
    [InlineData(30f, 2, "1,2,3")]
    [InlineData(47.99f, 2, "1,2,3")]
    [InlineData(48f, 3, "2,3,4")]
    [InlineData(65.99f, 3, "2,3,4")]
    [InlineData(66f, 4, "3,4")]
    [InlineData(500f, 4, "3,4")]
    public void TheFarmersSectionAndItsNeighboursAreAwake(float x, int section, string awake)
    {
        _game.Boot();
        Assert.Equal("0,1", WorldHarness.AwakeSections());

        WorldHarness.PlaceFarmer(_game, x);

        Assert.Equal(section, WorldHarness.World.GetSectionIndexForX(x));
        Assert.Equal(section, WorldHarness.World.CurrentSectionIndex);
        Assert.Equal(awake, WorldHarness.AwakeSections());
    }

    [Fact]
    public void GridQueriesFindTheParcelOfAPositionAndNothingOutside()
    {
        _game.Boot();
        var world = WorldHarness.World;
        var parcel = world.GetParcelAtPosition(0f, 0f)!;
        Assert.Equal("Parcel_0_0", parcel.Name);
        Assert.Equal("Parcel_-1_-1", world.GetParcelAtPosition(-0.01f, -0.01f)!.Name);
        Assert.Equal("Parcel_1_0", world.GetParcelAtPosition(6f, 5.99f)!.Name);
        Assert.Null(world.GetParcelAtPosition(-7f, 0f));
        Assert.Null(world.GetParcelAtPosition(0f, 100f));
        Assert.Equal(-1, WorldController.GetIndexComponent(-0.5f));
        // A sleeping section's parcels are still found.
        Assert.Equal("Parcel_10_0", world.GetParcelAtPosition(63f, 3f)!.Name);
    }

    [Fact]
    public void ASectionThatSleptNinetySecondsIsCreditedOneMinuteWhenItWakesAndKeepsTheRest()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        Assert.False(WorldHarness.World.Sections[2].IsAwake);
        Assert.Equal(0, WorldHarness.BarnStock(2));

        _game.Clock.Advance(90);
        WorldHarness.PlaceFarmer(_game, 40f);

        Assert.True(WorldHarness.World.Sections[2].IsAwake);
        Assert.Equal(20, WorldHarness.BarnStock(2));
        // Section 3 was asleep as well and woke with it; section 4 has no barn and stays asleep.
        Assert.Equal(20, WorldHarness.BarnStock(3));

        // Back to the start: section 3 falls asleep again now; the 30 s left over in section 2 were not credited.
        WorldHarness.PlaceFarmer(_game, 3f);
        _game.Clock.Advance(59);
        StartupHarness.Controller.SaveGame();
        Assert.Equal(20, WorldHarness.BarnStock(3));
        _game.Clock.Advance(1);
        StartupHarness.Controller.SaveGame();
        Assert.Equal(40, WorldHarness.BarnStock(3));
    }

    [Fact]
    public void APauseOfThreeHoursCreditsTheCapToEverySectionAndTheNextSaveDoesNotCreditItAgain()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        var scene = _game.Scene!;

        scene.SendApplicationPause(true);
        _game.Clock.Advance(TimeSpan.FromHours(3));
        scene.SendApplicationPause(false);

        // 7200 s at 20 a minute, awake (section 1) or asleep (2, 3).
        Assert.Equal(2400, WorldHarness.BarnStock(1));
        Assert.Equal(2400, WorldHarness.BarnStock(2));
        Assert.Equal(2400, WorldHarness.BarnStock(3));

        StartupHarness.Controller.SaveGame();
        Assert.Equal(2400, WorldHarness.BarnStock(2));

        // Time after the resume is credited as usual.
        _game.Clock.Advance(60);
        StartupHarness.Controller.SaveGame();
        Assert.Equal(2420, WorldHarness.BarnStock(2));
        Assert.Equal(2400, WorldHarness.BarnStock(1));

        // A second resume without a new pause credits nothing.
        scene.SendApplicationPause(false);
        Assert.Equal(2400, WorldHarness.BarnStock(1));
    }

    [Fact]
    public void ASleepBeforeAPauseIsStillCreditedAndThePauseOnlyOnce()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        var scene = _game.Scene!;

        // Section 2 sleeps 30 min 30 s, then the game is paused for 10 min.
        _game.Clock.Advance(TimeSpan.FromSeconds(30 * 60 + 30));
        scene.SendApplicationPause(true);
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        scene.SendApplicationPause(false);
        Assert.Equal(200, WorldHarness.BarnStock(2));

        // The save credits the 30 whole minutes of sleep before the pause: 40 minutes in all, not 10 and not 50.
        StartupHarness.Controller.SaveGame();
        Assert.Equal(800, WorldHarness.BarnStock(2));
        Assert.Equal(800, WorldHarness.BarnStock(3));

        // The 30 s left before the pause and 30 s after it make the next minute.
        _game.Clock.Advance(29);
        StartupHarness.Controller.SaveGame();
        Assert.Equal(800, WorldHarness.BarnStock(2));
        _game.Clock.Advance(1);
        StartupHarness.Controller.SaveGame();
        Assert.Equal(820, WorldHarness.BarnStock(2));

        // A section that wakes after a pause is credited its sleep before the pause the same way.
        scene.SendApplicationPause(true);
        _game.Clock.Advance(TimeSpan.FromMinutes(5));
        scene.SendApplicationPause(false);
        Assert.Equal(920, WorldHarness.BarnStock(3));
        _game.Clock.Advance(TimeSpan.FromMinutes(2));
        WorldHarness.PlaceFarmer(_game, 40f);
        Assert.Equal(960, WorldHarness.BarnStock(3));
    }

    [Fact]
    public void AClockSetBackCreditsNothing()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        var scene = _game.Scene!;

        _game.Clock.Advance(TimeSpan.FromHours(-2));
        StartupHarness.Controller.SaveGame();
        WorldHarness.PlaceFarmer(_game, 40f);
        Assert.Equal(0, WorldHarness.BarnStock(2));

        scene.SendApplicationPause(true);
        _game.Clock.Advance(TimeSpan.FromHours(-1));
        scene.SendApplicationPause(false);
        Assert.Equal(0, WorldHarness.BarnStock(1));
        Assert.Equal(0, WorldHarness.BarnStock(2));

        Assert.All(WorldHarness.World.Sections, s => s.FastForward(-500));
        Assert.Equal(0, WorldHarness.BarnStock(1));
    }

    [Fact]
    public void AtStartEverySectionIsCreditedTheTimeSinceTheLastSaveCapped()
    {
        _game.Boot();
        WorldHarness.HireFirstWorkers();
        _game.Quit();
        _game.Clock.Advance(TimeSpan.FromMinutes(10));
        _game.Boot();
        Assert.Equal(200, WorldHarness.BarnStock(1));
        Assert.Equal(200, WorldHarness.BarnStock(3));
        // The time away is credited once: initialising the world again does nothing.
        WorldHarness.World.Init();
        Assert.Equal(200, WorldHarness.BarnStock(1));
        Assert.True(_game.Logged("The world is already initialised"));

        _game.Quit();
        _game.Clock.Advance(TimeSpan.FromDays(2));
        _game.Boot();
        // The barn's stock is saved: the 200 of the first catch-up are still there, and the cap adds 2400.
        Assert.Equal(2600, WorldHarness.BarnStock(2));
    }

    [Fact]
    public void ALockedWorkerCropIsNotCreditedAndCropLevelsCountProducingParcels()
    {
        _game.Boot();
        var barn = WorldHarness.World.Sections[2].SectionBarn!;
        barn.Workers[0].Level = -1;
        WorldHarness.World.Sections[2].FastForward(600);
        Assert.Equal(0, WorldHarness.BarnStock(2));

        // At start only the first wheat field is unlocked; the barns produce no crop.
        var world = WorldHarness.World;
        Assert.Equal(1, world.GetCropLevel(WorldHarness.Crop("Wheat")));
        Assert.Equal(0, world.GetCropLevel(WorldHarness.Crop("Milk")));
        Assert.Equal(0, world.GetCropLevel(WorldHarness.Crop("RareFish")));

        world.UnlockAll();
        Assert.Equal(2, world.GetCropLevel(WorldHarness.Crop("Wheat")));
        Assert.Equal(3, world.GetCropLevel(WorldHarness.Crop("Corn")));
        Assert.Equal(1, world.GetCropLevel(WorldHarness.Crop("Milk")));
        Assert.Equal(2, world.GetCropLevel(WorldHarness.Crop("Apple")));
        // Every unlocked bridge counts for every fish.
        Assert.Equal(1, world.GetCropLevel(WorldHarness.Crop("RareFish")));
        Assert.Equal(1, world.GetCropLevel(WorldHarness.Crop("Peach")));
    }
}
