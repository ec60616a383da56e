/*
 * Plays crop pickups and coins through a running game, and checks the crop definitions and
 * pictures they draw on. Each test boots the game first and takes its crops from it. Tests that
 * need time to pass step it with Frame or RunSeconds, then read the inventory, the save, the UI
 * and the pools. A pickup's life runs from CreateDrop or ThrowPickup through landing and Collect
 * to being put away, and several tests follow it on to its reuse, where leftovers of the earlier
 * use would show.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so no
    /// case sees another's game.
    /// </summary>
    private readonly StartupHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("Wheat", true)]
    [InlineData("SmallFish", false)]
    public void AThrownPickupLandsAndIsCollectedAfterTheDelayAddingOneUnit(string cropName, bool flat)
    {
        var controller = _game.Boot();
        var crop = WorldHarness.Crop(cropName);
        var pool = controller.SpriteDropsPool!;
        // The pool starts with 50 idle pickups. Wheat is flat and takes one, leaving 49; SmallFish
        // is not a SpriteDrop and leaves all 50 there.
        Assert.Equal(50, pool.IdleCount);
        var origin = new Vector3(3f, 0f, 3f);

        var drop = controller.CreateDrop(crop)!;
        Assert.Equal(flat, drop is SpriteDrop);
        Assert.Equal(flat ? 49 : 50, pool.IdleCount);
        float? landedAt = null;
        Vector3 landing = default;
        // The collection starts inside the landing callback, so its 0.2 s count from the landing
        // and not from the throw.
        controller.SpawnDrop(drop.Transform, () =>
        {
            landedAt = GameTime.Time;
            landing = drop.Transform.Position;
            drop.Collect(0.2f, 1);
        }, origin);
        float thrownAt = GameTime.Time;

        WorldHarness.RunSeconds(_game, 0.9f);
        // Nothing may land before 0.9 s. The loop below then steps single frames, so landedAt is
        // caught in its own frame, and its 1.5 s limit ends the wait if no landing comes.
        Assert.Null(landedAt);
        while (landedAt == null && GameTime.Time - thrownAt < 1.5f) _game.Frame();
        Assert.NotNull(landedAt);
        // The flight takes 1 to 1.2 s, with a millisecond of float slack below and two frames at
        // 60 per second above.
        Assert.InRange(landedAt!.Value - thrownAt, 1f - 1e-3f, 1.2f + 2 / 60f);
        Assert.Equal(0.25f, landing.y, 3);
        // Measured on the ground plane only, since the height was checked on its own: the pickup
        // lands 1.75 to 3.25 from where it was thrown.
        float distance = MathF.Sqrt((landing.x - origin.x) * (landing.x - origin.x) + (landing.z - origin.z) * (landing.z - origin.z));
        Assert.InRange(distance, 1.75f - 1e-3f, 3.25f + 1e-3f);
        // Landing alone adds nothing; the unit comes with the end of the collection.
        Assert.False(controller.Inventory.ContainsKey(crop));

        while (GameTime.Time < landedAt.Value + 0.2f + 2 / 60f && !controller.Inventory.ContainsKey(crop)) _game.Frame();
        Assert.Equal(1, controller.Inventory[crop]);
        Assert.InRange(GameTime.Time - landedAt.Value, 0.2f - 1e-3f, 0.2f + 2 / 60f);
        // Single also requires that the save holds just one entry under this name.
        Assert.Equal(1, Assert.Single(controller.Save!.GameSave.Crops, l => l.Name == cropName).Amount);
        Assert.Equal(1, UIController.Instance!.GetInventoryCount(crop));

        _game.Frame();
        // Back in its pool (the flat pickups' one, or the controller's for its template), hidden, and handed out again next.
        Assert.Equal(50, pool.IdleCount);
        Assert.True(drop.IsAlive);
        Assert.False(drop.SceneObject.ActiveSelf);
        Assert.Same(drop, controller.CreateDrop(crop));
        // The total is still 50, so taking a pickup again made no new object in this pool.
        Assert.Equal(50, pool.ObjectCount);
    }

    [Theory]
    [InlineData("Wheat")]
    [InlineData("SmallFish")]
    public void ACollectionOfAPickupsEarlierUseLandsItsUnitAndLeavesTheReusedPickupAlone(string cropName)
    {
        var controller = _game.Boot();
        var crop = WorldHarness.Crop(cropName);
        var first = controller.CreateDrop(crop)!;
        // The first collection is due at 0.2 s and the second at 0.5 s, on the same object. At 0.3
        // s one unit is in and the pickup still shows; at 0.6 s both are in and it is hidden.
        first.Collect(0.2f, 1);
        // Put away before its collection came, and handed out again for another pickup, collected later.
        first.Destroy();
        var again = controller.CreateDrop(crop)!;
        Assert.Same(first, again);
        // A credit left over from the first use would tie the reused pickup to a collection that
        // is not its own.
        Assert.Null(again.Credit);
        again.Collect(0.5f, 1);

        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(1, controller.Inventory[crop]);
        Assert.True(again.SceneObject.ActiveSelf);
        WorldHarness.RunSeconds(_game, 0.3f);
        Assert.Equal(2, controller.Inventory[crop]);
        Assert.False(again.SceneObject.ActiveSelf);
        // A further second, long after both delays, would reveal a unit counted twice.
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Equal(2, controller.Inventory[crop]);
        Assert.Equal(2, Assert.Single(controller.Save!.GameSave.Crops, l => l.Name == cropName).Amount);
    }

    [Fact]
    public void ACoinCreditsItsValueOnceASecondAfterCollectEvenWhenItIsGone()
    {
        var controller = _game.Boot();
        var start = controller.CurrencyAmount;
        var coin = SceneObject.Instantiate(controller.CoinPrefab!);
        coin.Collect(new HugeNumber(30), 0.2f);
        // At 0.45 s the coin object is gone but the balance has not moved; by 1.05 s the 30 coins
        // are in. The credit therefore depends neither on the coin being alive nor on the 0.2 s
        // passed to Collect.
        WorldHarness.RunSeconds(_game, 0.45f);
        Assert.False(coin.IsAlive);
        Assert.Equal(start, controller.CurrencyAmount);
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.Equal(start + new HugeNumber(30), controller.CurrencyAmount);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Equal(start + new HugeNumber(30), controller.CurrencyAmount);

        // A ParcelDrop takes the same Collect call but must leave the balance alone, however large
        // the value given.
        var land = new SceneObject("Land").AddComponent<ParcelDrop>();
        land.Collect(new HugeNumber(1000), 0.2f);
        WorldHarness.RunSeconds(_game, 2f);
        Assert.Equal(start + new HugeNumber(30), controller.CurrencyAmount);
    }

    [Fact]
    public void AnAttractedPickupFollowsItsTargetAndGoesOnArrival()
    {
        var controller = _game.Boot();
        // Copied straight from the crop's template instead of coming from CreateDrop, so Init has
        // to give it its crop. On arrival it is no longer alive, where the pooled pickups are only
        // hidden.
        var drop = SceneObject.Instantiate(WorldHarness.Crop("Corn").Drop!);
        drop.Init(WorldHarness.Crop("Corn"));
        var target = new SceneObject("Bag").Transform;
        target.Position = new Vector3(10f, 0f, 0f);
        bool arrived = false;
        drop.Attract(target, () => arrived = true);
        WorldHarness.RunSeconds(_game, 0.25f);
        // The target lies at height 0, so a height above 1 shows that the path arcs.
        Assert.True(drop.Transform.Position.y > 1f);
        // The target moves in mid-flight. Being past x = 10 at 0.45 s shows the pickup heading for
        // the new place, and it arrives between 0.45 and 0.55 s.
        target.Position = new Vector3(20f, 0f, 0f);
        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.False(arrived);
        Assert.True(drop.Transform.Position.x > 10f);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.True(arrived);
        Assert.False(drop.IsAlive);
        // Attracting adds no unit by itself; whatever should follow belongs in the arrival
        // callback.
        Assert.Empty(controller.Inventory);
    }

    [Fact]
    public void EveryCropDefinitionLoadsOnceWithItsPickupAndIcon()
    {
        var controller = _game.Boot();
        // Adding or removing a crop definition means changing this count.
        Assert.Equal(19, controller.Crops.Count);
        foreach (var crop in controller.Crops)
        {
            // Two definitions with one name would fail here, since the lookup can return only one
            // of them.
            Assert.Same(crop, GameController.GetCropDataByName(crop.cropName!));
            Assert.NotNull(crop.Drop);
            Assert.Equal("Sprites/Crops/" + crop.cropName, crop.Icon);
        }
        Assert.Equal(CropType.Fish, WorldHarness.Crop("SmallFish").CropType);
        Assert.Equal(2, WorldHarness.Crop("Corn").Prefabs.Length);
        Assert.Contains("CornData", GameController.AllCrops);
        Assert.Null(GameController.GetCropDataByName("Nothing"));
    }

    /// <summary>Each crop's picture is a file of its own, drawn differently from every other crop's.</summary>
    [Fact]
    public void NoTwoCropsShareAPicture()
    {
        var controller = _game.Boot();
        // Files are grouped by the hash of their bytes, so a group of two or more means identical
        // files, and the message names their crops.
        var byPixels = controller.Crops.GroupBy(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            File.ReadAllBytes(Path.Combine(StartupHarness.RepositoryContent(), c.Icon! + ".png")))));
        Assert.All(byPixels, g => Assert.True(g.Count() == 1, "one picture for " + string.Join(", ", g.Select(c => c.cropName))));
    }

    [Theory]
    [InlineData("Wheat")]
    [InlineData("Sunflower")]
    [InlineData("Milk")]
    public void ASpritePickupShowsItsCropsPicture(string cropName)
    {
        var controller = _game.Boot();
        // The pickup serves Corn first, so that a picture kept from the earlier use would be
        // noticed.
        var drop = Assert.IsType<SpriteDrop>(controller.CreateDrop(WorldHarness.Crop("Corn")));
        drop.Destroy();
        // The pool hands the same object out again: it must now show the new crop.
        var again = Assert.IsType<SpriteDrop>(controller.CreateDrop(WorldHarness.Crop(cropName)));
        Assert.Same(drop, again);
        Assert.Equal($"Sprites/Crops/{cropName}.png", again.Sprite!.Sprite!.TexturePath);
        Assert.True(again.Sprite.Billboard);
        Assert.Empty(again.GetComponentsInChildren<MeshRenderer>());
    }

    [Theory]
    [InlineData("Wheat")]
    [InlineData("SmallFish")]
    public void ThrowsOnceWarmMakeNothingAndTheSamePickupsFlightsAndRowComeBack(string cropName)
    {
        // Two pickups thrown, landed, collected, flown to their row and put away, round after round. The throws make
        // nothing once warm (the credit is promised before), and each round hands out the pickups and flying pictures
        // the last one put away, into the same row of the inventory column.
        var controller = _game.Boot();
        var crop = WorldHarness.Crop(cropName);
        var ui = UIController.Instance!;
        var origin = new Vector3(3f, 0f, 3f);
        var flights = ui.FlySpritePool!;
        (long Bytes, HashSet<Drop> Pickups) Round()
        {
            var credit = controller.Promise(crop, 2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            controller.ThrowPickup(credit, 1, origin);
            controller.ThrowPickup(credit, 1, origin);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var pickups = new HashSet<Drop>(SceneObject.FindObjectsOfType<Drop>().Where(d => d.Type == crop && d.SceneObject.ActiveInHierarchy));
            WorldHarness.RunSeconds(_game, 2.2f);
            return (bytes, pickups);
        }
        // The first round warms things up, the second gives the pickups, row and flight count to
        // compare with, and the third is measured. Three rounds of two units make the 6 expected
        // at the end.
        Round();
        var (_, first) = Round();
        var row = ui.GetInventoryCell(crop)!;
        int flightsMade = flights.ObjectCount;
        var (bytes, again) = Round();
        Assert.Equal(0, bytes);
        Assert.Equal(2, again.Count);
        Assert.True(first.SetEquals(again), "the pickups put away were handed out again");
        Assert.Same(row, ui.GetInventoryCell(crop));
        Assert.Equal(flightsMade, flights.ObjectCount);
        Assert.Equal(6, controller.Inventory[crop]);
        // A promise left here would mean units promised but never delivered.
        Assert.Empty(controller.CreditsInFlight);
    }
}
